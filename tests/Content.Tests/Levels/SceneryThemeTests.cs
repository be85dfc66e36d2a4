using System.Numerics;
using Foamstrike.Content.Levels;
using Foamstrike.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Tests.Levels;

/// <summary>Every theme a level file may name lays a whole level's scenery in its own colours.</summary>
public class SceneryThemeTests
{
    public static TheoryData<string> Themes => new(SceneryThemes.All.Keys);

    [Fact]
    public void TheGameHasAtLeastFourThemes_EachWithItsOwnWalkAndScatter()
    {
        Assert.True(SceneryThemes.All.Count >= 4, string.Join(", ", SceneryThemes.All.Keys));
        Assert.Equal(SceneryThemes.All.Count, SceneryThemes.All.Values.Select(t => t.Seed).Distinct().Count());
        Assert.Equal(SceneryThemes.All.Count, SceneryThemes.All.Values.Select(t => (t.WalkA, t.Kerb)).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Theme_BuildsLevelOnesScenery_WalkInItsColours_HousesPropsAndFinish(string theme)
    {
        string source = Path.Combine(GameContent.DefaultRoot, "Scenes", "Campaign", "level01.json");
        string json = File.ReadAllText(source).Replace("\"_theme\": \"Boardwalk\"", $"\"_theme\": \"{theme}\"", StringComparison.Ordinal);
        Assert.Contains($"\"{theme}\"", json);
        string path = Path.Combine(Path.GetTempPath(), $"foamstrike-theme-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            using var world = new ContentWorld(seed: 3);
            Assert.True(world.Host.LoadSceneNow(world.Loader.OpenFile(path)), string.Join("\n", world.Errors));
            world.RunFrames(2);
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
            Assert.Contains(mesh.Colors!, c => Vector4.Distance(c, walk) < 0.02f);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
