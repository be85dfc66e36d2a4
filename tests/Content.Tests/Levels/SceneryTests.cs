using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Rendering;
using Foamstrike.Flow;
using Foamstrike.Content.Levels;
using Foamstrike.Route;

namespace Foamstrike.Content.Tests.Levels;

public class SceneryTests
{
    public static TheoryData<int> Levels => ListedLevels.Numbers;

    private static ContentWorld Launch(int level)
    {
        var world = new ContentWorld(seed: 3);
        Assert.True(world.Host.LoadSceneNow(0));
        LevelManager.Instance!.LaunchMode = level;
        world.RunFrames(2);
        Assert.Equal(level, world.Host.Scenes.ActiveSceneIndex);
        return world;
    }

    private static Renderer OwnRenderer(Occludee occludee) =>
        Assert.Single((Renderer[])DesignerFields.Get(occludee, "_renderers")!);

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryPiece_HousesPropsAndWalkway_IsSwitchedByItsOwnOccludee(int level)
    {
        using ContentWorld world = Launch(level);
        List<Occludee> pieces = world.Host.FindComponents<Occludee>();
        int Count(string kind) => pieces.Count(o => o.Name.StartsWith(kind, StringComparison.Ordinal));
        Assert.True(Count("House") >= 15, $"{Count("House")} houses");
        Assert.True(Count("Walk") >= 15, $"{Count("Walk")} walkway pieces");
        // One at every waypoint but the finish, which is wider.
        Assert.Equal(world.Host.FindComponents<Waypoint>().Count - 1, Count("Platform"));
        Assert.True(pieces.Count(o => Enum.GetNames<Foamstrike.Content.Levels.ScenePropKind>().Any(k => o.Name.StartsWith(k, StringComparison.Ordinal))) >= 8);
        Assert.Equal(1, Count("FinishArch"));
        // Every occludee is registered and switches the renderer of its own copy, not the prefab's.
        Assert.Equal(pieces.Count, OccludeeManager.Instance!.Occludees.Count);
        Assert.All(pieces, o => Assert.Same(o.Node, OwnRenderer(o).Node.Parent));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void SceneryFarBehind_GoesOff_WhileWhatLiesAheadStaysOn(int level)
    {
        using ContentWorld world = Launch(level);
        WaypointsHandler runner = world.Host.FindComponent<WaypointsHandler>()!;
        List<Occludee> pieces = world.Host.FindComponents<Occludee>();
        Assert.All(pieces, o => Assert.True(o.IsRendered));

        world.Host.FindComponent<TapHandler>()!.OnPointerPressed(default);
        // Well into the run, on the flat (not in mid-air looking up or down).
        world.RunSeconds(8f);
        while (runner.CurrentWaypoint!.Trajectory == TrajectoryType.JumpCurve || MathF.Abs(runner.Node.Forward.Y) > 0.05f)
        {
            world.RunFrames(1);
        }

        Vector3 at = runner.Node.Position;
        Vector3 forward = runner.Node.Forward;
        bool Behind(Occludee o) => Vector3.Distance(o.Position, at) > 20f && MathUtil.Angle(forward, o.Position - at) > 120f;
        bool Ahead(Occludee o) => MathUtil.Angle(forward, o.Position - at) < 30f;
        List<Occludee> behind = pieces.Where(Behind).ToList();
        List<Occludee> ahead = pieces.Where(Ahead).ToList();
        Assert.NotEmpty(behind);
        Assert.NotEmpty(ahead);
        Assert.All(behind, o => Assert.False(o.IsRendered || OwnRenderer(o).Enabled, $"{o.Name} behind him is still drawn"));
        Assert.All(ahead, o => Assert.True(o.IsRendered && OwnRenderer(o).Enabled, $"{o.Name} ahead of him is off"));
        // The ground stays solid where it is not drawn.
        Assert.All(behind, o => Assert.All(o.GetComponentsInChildren<Engine.Physics.BoxCollider>(), c => Assert.True(c.Enabled)));
    }

    [Fact]
    public void FinishConfetti_IsBrightSpinningPaper()
    {
        using ContentWorld world = Launch(1);
        // The hero's foam gun has emitters of its own; the cannons stand in the scenery.
        List<ParticleEmitter> cannons = world.Host.FindComponents<ParticleEmitter>()
            .Where(e => e.Node.Root.SceneObject.GetComponent<Foamstrike.Flow.Player>() is null).ToList();
        Assert.Equal(2, cannons.Count);
        foreach (ParticleEmitter cannon in cannons)
        {
            Assert.Equal(ParticleRenderMode.Quad, cannon.RenderMode);
            Assert.False(cannon.PlayOnAwake);
            Assert.True(cannon.StartColors!.Distinct().Count() >= 5);
            // Saturated: most colours have one strong channel well above the weakest.
            Assert.True(cannon.StartColors!.Count(c => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.4f) >= 5);
            Assert.True(cannon.RandomRotation && cannon.SpinSpeedRange.Min > 0f);
            // It sprays upward, so the paper rains down on the finish.
            Assert.True(cannon.Node.Forward.Y > 0.8f);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoKerbStandsOnTheWalk_WhereStretchesAndPlatformsMeet(int level)
    {
        using ContentWorld world = Launch(level);
        List<Waypoint> route = RouteOf(world.Host);
        RoutePath path = RoutePath.Of(route);
        // The walk's clear width between its kerbs, less a little for the mitres of curves.
        float clear = SceneryBuilder.WalkWidth * 0.5f - 0.35f - 0.1f;
        var strays = new List<string>();
        foreach (Occludee piece in world.Host.FindComponents<Occludee>())
        {
            if (!piece.Name.StartsWith("Walk", StringComparison.Ordinal) && !piece.Name.StartsWith("Platform", StringComparison.Ordinal)
                && !piece.Name.StartsWith("Finish", StringComparison.Ordinal))
            {
                continue;
            }
            MeshRenderer renderer = (MeshRenderer)OwnRenderer(piece);
            Matrix4x4 toWorld = renderer.Node.LocalToWorld;
            foreach (Vector3 local in renderer.Mesh!.Vertices)
            {
                Vector3 v = Vector3.Transform(local, toWorld);
                (float distance, float height) = Nearest(path, v);
                // Kerb tops stand 12 cm over the walk; nothing that high may lie inside its clear width.
                if (v.Y > height + 0.06f && v.Y < height + 0.5f && distance < clear)
                {
                    strays.Add($"{piece.Name} at {v} is {distance:0.00} m from the route");
                }
            }
        }
        Assert.True(strays.Count == 0, string.Join("\n", strays.Distinct().Take(20)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoSliverOfAnEdgeShowsAcrossTheWalk(int level)
    {
        using ContentWorld world = Launch(level);
        RoutePath path = RoutePath.Of(RouteOf(world.Host));
        var slivers = new List<string>();
        foreach (Occludee piece in world.Host.FindComponents<Occludee>().Where(o => !o.Name.StartsWith("House", StringComparison.Ordinal)))
        {
            MeshRenderer renderer = (MeshRenderer)OwnRenderer(piece);
            Mesh mesh = renderer.Mesh!;
            Matrix4x4 toWorld = renderer.Node.LocalToWorld;
            for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
            {
                Vector3 a = Vector3.Transform(mesh.Vertices[mesh.Indices[t]], toWorld);
                Vector3 b = Vector3.Transform(mesh.Vertices[mesh.Indices[t + 1]], toWorld);
                Vector3 c = Vector3.Transform(mesh.Vertices[mesh.Indices[t + 2]], toWorld);
                Vector3 normal = Vector3.Cross(b - a, c - a);
                if (normal.LengthSquared() < 1e-12f || MathF.Abs(Vector3.Normalize(normal).Y) > 0.1f)
                {
                    continue;
                }
                // A wall standing a few millimetres over the floor is thinner than a pixel: it shows
                // as a dotted hairline across the walk (the old raised bands and platform edges).
                Vector3 middle = (a + b + c) / 3f;
                (float distance, float height) = Nearest(path, middle);
                float top = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - height;
                if (distance < SceneryBuilder.WalkWidth * 0.5f - 0.35f && top > 1e-4f && top < 0.03f)
                {
                    slivers.Add($"{piece.Name}: a face {top * 100f:0.0} cm high at {middle}");
                }
            }
        }
        Assert.True(slivers.Count == 0, string.Join("\n", slivers.Distinct().Take(20)));
    }

    [Fact]
    public void MovingAWaypointInTheFile_MovesTheWalkwayTheFinishAndItsConfetti_ARestartCopiesWhatWasBuilt()
    {
        const string finish = "{ \"id\": \"wp7\", \"position\": [-2, 0, 144]";
        string root = Directory.CreateTempSubdirectory("foamstrike-levels-").FullName;
        try
        {
            CopyFolder(GameContent.DefaultRoot, root);
            string level = Path.Combine(root, "Scenes", "Campaign", "level01.json");
            string text = File.ReadAllText(level);
            Assert.Contains(finish, text);
            using var world = new ContentWorld(seed: 3, contentRoot: root);
            Assert.True(world.Loader.TryOpen("Scenes/Campaign/level01.json", out SceneFile? file, out string? error), error);
            Assert.True(world.Host.LoadSceneNow(file!), string.Join("\n", world.Errors));
            Assert.True(world.Host.Physics.Raycast(new Vector3(-2, 5, 152), -Vector3.UnitY, 10f, out Engine.Physics.RaycastHit water));
            Assert.True(water.Point.Y < -1f, $"something at {water.Point} past the finish");
            // A restart copies the scenery built on the first load: the same meshes, not new ones.
            Mesh firstWalk = WalkMesh(world.Host);
            Assert.True(world.Host.LoadSceneNow(file!));
            Assert.Same(firstWalk, WalkMesh(world.Host));

            // Edited in the file, the route is another route: the next load lays it afresh.
            File.WriteAllText(level, text.Replace(finish, finish.Replace("144]", "156]")));
            Assert.True(world.Host.LoadSceneNow(file!), string.Join("\n", world.Errors));
            Scene scene = world.Host.Scenes.ActiveScene!;

            // What the file builds wakes first, so it is solid when anything else looks for it.
            Assert.Equal("Scenery", scene.Roots[0].Name);
            // Where the water lay past the old finish, the walk now runs on to the new one.
            Assert.True(world.Host.Physics.Raycast(new Vector3(-2, 5, 152), -Vector3.UnitY, 10f, out Engine.Physics.RaycastHit hit));
            Assert.Equal(0f, hit.Point.Y, 2);
            Assert.StartsWith("Walk", hit.SceneObject.Node.Parent!.Parent!.SceneObject.Name);
            Occludee end = world.Host.FindComponents<Occludee>().Single(o => o.Name.StartsWith("Finish", StringComparison.Ordinal)
                && !o.Name.StartsWith("FinishArch", StringComparison.Ordinal) && !o.Name.StartsWith("FinishGate", StringComparison.Ordinal));
            Assert.Equal(new Vector3(-2, 0, 156), end.Position);
            // The finish's confetti moved with it (the level's pooled foam effects wait at the origin).
            List<ParticleEmitter> confetti = world.Host.FindComponents<ParticleEmitter>().Where(c => c.Name == ConfettiBuilder.NozzleName).ToList();
            Assert.Equal(2, confetti.Count);
            Assert.All(confetti, c => Assert.InRange(c.Node.Position.Z, 156.5f, 158f));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void LevelFiles_SayOnlyWhatDiffers_TheSharedPartsComeFromTheLevelPrefab()
    {
        foreach (int level in new[] { 1, 2, 3 })
        {
            using ContentWorld world = Launch(level);
            Scene scene = world.Host.Scenes.ActiveScene!;
            SceneObject shared = Assert.Single(scene.Roots, r => r.Name == "Level");
            // The hub, the rig, the occlusion manager and the HUD live in it, once, pointed at this level's hero.
            Assert.Same(shared, Assert.Single(world.Host.FindComponents<EventsManager>()).Node.Parent!.SceneObject);
            Assert.Same(shared, Assert.Single(world.Host.FindComponents<FollowCamera>()).Node.Parent!.SceneObject);
            Assert.Same(shared.Node, Assert.Single(world.Host.FindComponents<OccludeeManager>()).Node.Parent);
            Assert.NotNull(shared.Node.Find("LevelUi/TapArea"));
            Node hero = world.Host.FindComponent<WaypointsHandler>()!.Node;
            Assert.Same(hero, DesignerFields.Get(world.Host.FindComponent<FollowCamera>()!, "_target"));
            Assert.Same(hero, DesignerFields.Get(OccludeeManager.Instance!, "_player"));
        }
    }

    // the waypoints' next links ("" for none), the scenery's fields, what the refusal says
    [Theory]
    [InlineData("@b,", "", "needs \"_startWaypoint\"")]
    [InlineData(",", "'_startWaypoint': '@a'", "has no next waypoint")]
    [InlineData("@b,@a", "'_startWaypoint': '@a'", "comes back to 'a'")]
    [InlineData("@b,", "'_startWaypoint': '@a', '_theme': 'Jungle'", "the game has no SceneryTheme named 'Jungle'")]
    public void SceneryOnABrokenRoute_RefusesTheLevel_SayingWhy(string links, string fields, string fault)
    {
        string[] next = links.Split(',');
        string Waypoint(string id, string nextId) =>
            $"{{ 'id': '{id}', 'components': [ {{ 'type': 'Waypoint'{(nextId.Length > 0 ? $", '_nextWaypoint': '{nextId}'" : "")} }} ] }}";
        string theme = fields.Contains("_theme") ? "" : ", '_theme': 'Canal'";
        string json = $"{{ 'objects': [ {Waypoint("a", next[0])}, {Waypoint("b", next[1])}, " +
            $"{{ 'id': 'scenery', 'components': [ {{ 'type': 'RouteScenery'{(fields.Length > 0 ? ", " + fields : "")}{theme} }} ] }} ] }}";
        string path = Path.Combine(Path.GetTempPath(), $"foamstrike-scenery-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json.Replace('\'', '"'));
        try
        {
            using var world = new ContentWorld();
            SceneFile file = world.Loader.OpenFile(path);
            Assert.False(world.Host.LoadSceneNow(file));
            string error = Assert.Single(world.Errors);
            Assert.Contains(fault, error);
            Assert.Contains("objects[2]", error);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static Mesh WalkMesh(GameHost host) =>
        ((MeshRenderer)OwnRenderer(host.FindComponents<Occludee>().First(o => o.Name.StartsWith("Walk", StringComparison.Ordinal)))).Mesh!;

    private static void CopyFolder(string from, string to)
    {
        foreach (string directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        }
        foreach (string path in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(path, Path.Combine(to, Path.GetRelativePath(from, path)));
        }
    }

    private static List<Waypoint> RouteOf(GameHost host)
    {
        WaypointsHandler runner = host.FindComponent<WaypointsHandler>()!;
        var route = new List<Waypoint>();
        for (Waypoint? w = (Waypoint?)DesignerFields.Get(runner, "_startWaypoint"); w is not null; w = w.NextWaypoint)
        {
            route.Add(w);
        }
        return route;
    }

    // The ground distance from a point to the route's running stretches, and the route's height there.
    private static (float Distance, float Height) Nearest(RoutePath path, Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        (float Distance, float Height) best = (float.MaxValue, 0f);
        foreach (RoutePath.Stretch stretch in path.Stretches.Where(s => !s.IsJump))
        {
            for (int i = 0; i + 1 < stretch.Points.Length; i++)
            {
                Vector3 a = stretch.Points[i], b = stretch.Points[i + 1];
                Vector2 a2 = new(a.X, a.Z), ab = new Vector2(b.X, b.Z) - a2;
                float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector2.Dot(p - a2, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                float d = Vector2.Distance(p, a2 + ab * t);
                if (d < best.Distance)
                {
                    best = (d, MathUtil.Lerp(a.Y, b.Y, t));
                }
            }
        }
        return best;
    }
}
