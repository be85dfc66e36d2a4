/*
 * Loads level one once for each theme name and checks the scenery that comes out, after two plain
 * checks on the theme table itself. The level's JSON is copied to a temporary file with its theme
 * name replaced, then loaded headless into a ContentWorld with seed 3. The scenery is then found
 * by the name prefixes of its Occludee pieces and judged by position, count and vertex colour. The
 * world and its temporary file must both be released when a test ends.
 */
using System.Numerics;
using Foamstrike.Content.Levels;
using Foamstrike.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Route;

namespace Foamstrike.Content.Tests.Levels;

/// <summary>Every theme a level file may name lays a whole level's scenery in its own colours.</summary>
public class SceneryThemeTests
{
    /// <summary>
    /// Taken from the table's own keys, so a theme added there runs through both theories without
    /// being listed here.
    /// </summary>
    public static TheoryData<string> Themes => new(SceneryThemes.All.Keys);

    [Fact]
    public void TheGameHasAtLeastFourThemes_EachWithItsOwnWalkAndScatter()
    {
        Assert.True(SceneryThemes.All.Count >= 4, string.Join(", ", SceneryThemes.All.Keys));
        Assert.Equal(SceneryThemes.All.Count, SceneryThemes.All.Values.Select(t => t.Seed).Distinct().Count());
        // The two colours are compared as a pair: themes may share a walk colour or a kerb colour,
        // but not both.
        Assert.Equal(SceneryThemes.All.Count, SceneryThemes.All.Values.Select(t => (t.WalkA, t.Kerb)).Distinct().Count());
    }

    [Fact]
    public void NoTheme_ScattersRedBarrels_ThatAPlayerWouldTakeForTheBarrelTrap()
    {
        Assert.All(SceneryThemes.All, t => Assert.DoesNotContain(ScenePropKind.Barrel, t.Value.Props));
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Theme_PropsStandClearOfTheKerbs_BesideTheWalkOnGround_InsideItOverWater(string theme)
    {
        using var loaded = LevelOneIn(theme);
        ContentWorld world = loaded.World;
        WaypointsHandler runner = world.Host.FindComponent<WaypointsHandler>()!;
        var route = new List<Waypoint>();
        // Follows the linked waypoints from the runner's start to the null that ends the chain,
        // because RoutePath needs them in walking order. The start is read by field name, so
        // renaming _startWaypoint breaks this lookup at run time, not at compile time.
        for (Waypoint? w = (Waypoint?)DesignerFields.Get(runner, "_startWaypoint"); w is not null; w = w.NextWaypoint)
        {
            route.Add(w);
        }
        RoutePath path = RoutePath.Of(route);
        SceneryTheme look = SceneryThemes.All[theme];
        // Distances are measured from the route line, so the walk's edge lies at half its width. A
        // walk 4 m wide would give an edge of 2 m and an inner limit of 1.65 m.
        float edge = SceneryBuilder.WalkWidth * 0.5f, kerbInside = edge - 0.35f;
        var kinds = Enum.GetNames<ScenePropKind>();
        var wrong = new List<string>();
        int props = 0;
        foreach (Occludee piece in world.Host.FindComponents<Occludee>().Where(o => kinds.Any(k => o.Name.StartsWith(k, StringComparison.Ordinal))))
        {
            props++;
            BoxCollider block = piece.GetComponentInChildren<BoxCollider>()!;
            Matrix4x4 toWorld = block.Node.LocalToWorld;
            Vector3 half = block.Size * 0.5f;
            foreach ((float x, float z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
            {
                // Tests the four bottom corners of the box in world space, so a turned or scaled
                // prop is judged by its real footprint and not by its centre.
                Vector3 corner = Vector3.Transform(new Vector3(half.X * x, -half.Y, half.Z * z), toWorld);
                float distance = path.WalkDistance(corner);
                // A theme with plinths must keep its props inside the kerbs; any other must keep
                // them wholly outside the walk.
                bool clear = look.Plinths ? distance < kerbInside : distance > edge;
                if (!clear)
                {
                    wrong.Add($"{piece.Name}: a corner {distance:0.00} m from the route");
                }
                if (!look.Plinths && MathF.Abs(corner.Y - look.BaseHeight) > 0.01f)
                {
                    wrong.Add($"{piece.Name}: stands at {corner.Y:0.00}, not on the ground at {look.BaseHeight:0.00}");
                }
            }
        }
        // Without this floor, a level with no props would pass, since the loop would record
        // nothing wrong.
        Assert.True(props >= 8, $"{props} props");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct().Take(20)));
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Theme_BuildsLevelOnesScenery_WalkInItsColours_HousesPropsAndFinish(string theme)
    {
        string source = Path.Combine(GameContent.DefaultRoot, "Scenes", "Campaign", "level01.json");
        string json = File.ReadAllText(source).Replace("\"_theme\": \"Boardwalk\"", $"\"_theme\": \"{theme}\"", StringComparison.Ordinal);
        // Replace leaves the text unchanged when the exact spacing is not found, so this stops
        // another theme's test from quietly running on the Boardwalk level.
        Assert.Contains($"\"{theme}\"", json);
        string path = Path.Combine(Path.GetTempPath(), $"foamstrike-theme-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            using var world = new ContentWorld(seed: 3);
            Assert.True(world.Host.LoadSceneNow(world.Loader.OpenFile(path)), string.Join("\n", world.Errors));
            world.RunFrames(2);
            // Checked again after two frames, because errors raised once the scene is running come
            // too late for the load check.
            Assert.Empty(world.Errors);
            List<Occludee> pieces = world.Host.FindComponents<Occludee>();
            int Count(string kind) => pieces.Count(o => o.Name.StartsWith(kind, StringComparison.Ordinal));
            Assert.True(Count("House") >= 15, $"{Count("House")} houses");
            Assert.True(Count("Walk") >= 15, $"{Count("Walk")} walkway pieces");
            // One at every waypoint but the finish, which is wider.
            Assert.Equal(world.Host.FindComponents<Route.Waypoint>().Count - 1, Count("Platform"));
            Assert.Equal(1, Count("FinishArch"));
            Assert.True(pieces.Count(o => Enum.GetNames<ScenePropKind>().Any(k => o.Name.StartsWith(k, StringComparison.Ordinal))) >= 8);

            SceneryTheme look = SceneryThemes.All[theme];
            Vector4 walk = look.WalkA.ToVector4();
            Mesh mesh = ((MeshRenderer)pieces.First(o => o.Name.StartsWith("Walk", StringComparison.Ordinal)).GetComponentInChildren<Renderer>()!).Mesh!;
            // One matching vertex is enough, since the mesh may carry other colours too. The small
            // distance allows for rounding: a single channel off by 0.01 passes, one off by 0.03
            // does not.
            Assert.Contains(mesh.Colors!, c => Vector4.Distance(c, walk) < 0.02f);
        }
        finally
        {
            // The world is disposed on leaving the try block, before this runs, and the copy is
            // deleted even when an assertion fails.
            File.Delete(path);
        }
    }

    // Level one laid in the given theme, from a copy of its file.
    private static LoadedLevel LevelOneIn(string theme)
    {
        string source = Path.Combine(GameContent.DefaultRoot, "Scenes", "Campaign", "level01.json");
        string json = File.ReadAllText(source).Replace("\"_theme\": \"Boardwalk\"", $"\"_theme\": \"{theme}\"", StringComparison.Ordinal);
        string path = Path.Combine(Path.GetTempPath(), $"foamstrike-theme-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        var world = new ContentWorld(seed: 3);
        Assert.True(world.Host.LoadSceneNow(world.Loader.OpenFile(path)), string.Join("\n", world.Errors));
        world.RunFrames(2);
        Assert.Empty(world.Errors);
        // The caller now owns both the world and the file, and must dispose the result.
        return new LoadedLevel(world, path);
    }

    private sealed record LoadedLevel(ContentWorld World, string Path) : IDisposable
    {
        public void Dispose()
        {
            World.Dispose();
            File.Delete(Path);
        }
    }
}
