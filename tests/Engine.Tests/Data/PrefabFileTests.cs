/*
 * Checks prefabs written as JSON files, overrides set on their instances, and components that
 * build part of a scene during loading. The tests write files through DataFixture, then either
 * enter the scene with LoadSceneNow or call TryBuild, which builds without entering and hands back
 * the fault text. Loading has an order that the tests pin down: data and overrides are applied
 * first, build steps run next, and creation hooks come last. A prefab file is named in a level by
 * its file name, and it may contain prefabs registered in code, such as Enemy.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.Engine.Tests.Data;

/// <summary>Prefabs written as data files, the child-active override, and build steps.</summary>
public sealed class PrefabFileTests
{
    // A squad: a leader who points at his follower, and a counter on a child that is switched on.
    private const string SquadPrefab = """
        { 'objects': [
            { 'id': 'leader', 'name': 'Leader', 'components': [ { 'type': 'Mover', '_next': '@follower', '_speed': 2 } ] },
            { 'id': 'follower', 'name': 'Follower', 'position': [0, 0, -1],
              'components': [ { 'type': 'Mover' } ],
              'children': [ { 'name': 'Tally', 'components': [ { 'type': 'Counter' } ] } ] },
            { 'id': 'guard', 'name': 'Guard', 'prefab': 'Enemy', 'position': [1, 0, 0] }
        ] }
        """;

    /// <summary>
    /// The caller owns the fixture and must dispose it, which also deletes its temporary folder.
    /// The squad uses the Enemy prefab that the fixture registers in code.
    /// </summary>
    private static DataFixture WithSquad()
    {
        var data = new DataFixture();
        data.Write("Prefabs/Squad.json", SquadPrefab);
        return data;
    }

    [Fact]
    public void DataPrefab_EachInstanceIsItsOwnCopy_WithOverridesAndPathsIntoIt()
    {
        using DataFixture data = WithSquad();
        SceneFile file = data.Scene("level.json", """
            { 'objects': [
                { 'id': 's1', 'prefab': 'Squad', 'position': [10, 0, 0],
                  'set': { 'Leader:Mover._speed': 7, 'Guard:Health._hitPoints': 3 } },
                { 'id': 's2', 'prefab': 'Squad', 'position': [-10, 0, 0] },
                { 'id': 'watcher', 'components': [ { 'type': 'Mover', '_next': '@s2/Leader', '_headCounter': '@s1/Follower/Tally' } ] }
            ] }
            """);
        Assert.True(data.Host.LoadSceneNow(file), string.Join('\n', data.Messages));
        Scene scene = data.Host.Scenes.ActiveScene!;

        Node s1 = scene.Find("Squad")!.Node;
        // Both instances carry the prefab's name, not their ids. The watcher has neither a name
        // nor a prefab and is found by its id.
        Assert.Equal(2, scene.Roots.Count(r => r.Name == "Squad"));
        Mover leader1 = s1.Find("Leader")!.SceneObject.GetComponent<Mover>()!;
        Mover leader2 = scene.Find("watcher")!.GetComponent<Mover>()!.Next!;
        Assert.NotSame(leader1, leader2);
        // References inside a copy stay inside it; placement is under the instance.
        Assert.Same(s1.Find("Follower")!.SceneObject.GetComponent<Mover>(), leader1.Next);
        Assert.NotSame(leader1.Next, leader2.Next);
        // The follower sits at (0, 0, -1) in the prefab and the instance at (10, 0, 0), which add
        // up to (10, 0, -1) in the world.
        Assert.Equal(new Vector3(10, 0, -1), leader1.Next!.Node.Position);
        Assert.Equal(7f, leader1.Speed);
        // The second squad keeps the prefab file's speed of 2, so the override of 7 stayed with
        // the first instance.
        Assert.Equal(2f, leader2.Speed);
        // A code prefab nested in the data prefab, overridden from the level.
        Assert.Equal(3, s1.Find("Guard")!.SceneObject.GetComponent<Health>()!.HitPointsAtCreation);
        Assert.Same(s1.Find("Follower/Tally")!.SceneObject.GetComponent<Counter>(), scene.Find("watcher")!.GetComponent<Mover>()!.HeadCounter);
    }

    [Fact]
    public void ActiveOverride_SwitchesAChildBeforeAnythingWakes()
    {
        using DataFixture data = WithSquad();
        // 'Guard/Body:active' crosses two prefabs: Guard is a child in the squad file, and Body
        // belongs to the Enemy prefab nested there.
        SceneFile file = data.Scene("level.json", """
            { 'objects': [
                { 'id': 'e1', 'prefab': 'Enemy', 'set': { 'Body/Head:active': false } },
                { 'id': 's1', 'prefab': 'Squad', 'set': { 'Follower/Tally:active': false, 'Guard/Body:active': false } },
                { 'id': 'e2', 'prefab': 'Enemy' }
            ] }
            """);
        Assert.True(data.Host.LoadSceneNow(file), string.Join('\n', data.Messages));
        Scene scene = data.Host.Scenes.ActiveScene!;

        // Roots follow the file's order here: 0 is e1, 1 is the squad and 2 is e2.
        SceneObject head = scene.Roots[0].Node.Find("Body/Head")!.SceneObject;
        Assert.False(head.ActiveSelf);
        // The second Enemy has no override, so its head must be on, which shows that the setting
        // belongs to one instance.
        Assert.True(scene.Roots[2].Node.Find("Body/Head")!.SceneObject.ActiveInHierarchy);
        Assert.False(scene.Roots[1].Node.Find("Follower/Tally")!.SceneObject.ActiveSelf);
        Assert.False(scene.Roots[1].Node.Find("Guard/Body")!.SceneObject.ActiveSelf);
        // The template is untouched: the next copy has its head on.
        Assert.True(data.Host.Prefabs.GetTemplate(data.Host, "Enemy")!.Node.Find("Body/Head")!.SceneObject.ActiveSelf);

        // Switched on later, it wakes then, like any object switched off in the file.
        head.SetActive(true);
        // Head was held back only by its own flag, as its parents are active, so switching it on
        // makes it active in the hierarchy.
        Assert.True(head.ActiveInHierarchy);
    }

    // override key, value, what the fault says
    [Theory]
    [InlineData("Body/Nose:active", "false", "the prefab 'Enemy' has no child 'Nose'")]
    [InlineData("Body/Head:active", "'no'", "expected true or false")]
    [InlineData("active", "false", "\"Child/Path:active\"")]
    public void ActiveOverride_Faults(string key, string value, string fault)
    {
        using var data = new DataFixture();
        // Doubled braces are literal in an interpolated string. The value goes in as raw JSON, so
        // false is a boolean while 'no' becomes a string and is refused.
        Assert.False(data.TryBuild($"{{ 'objects': [ {{ 'id': 'e1', 'prefab': 'Enemy', 'set': {{ '{key}': {value} }} }} ] }}", out string? error));
        Assert.Contains(fault, error);
        Assert.StartsWith("level.json:1:", error);
    }

    [Fact]
    public void DataPrefab_FaultsNameThePrefabFile_AndAPrefabThatIncludesItselfIsRefused()
    {
        using var data = new DataFixture();
        data.Write("Prefabs/Broken.json", "{ 'objects': [\n  { 'components': [ { 'type': 'Mover', '_speed': 99 } ] } ] }");
        data.Write("Prefabs/Loop.json", "{ 'objects': [ { 'prefab': 'Knot' } ] }");
        data.Write("Prefabs/Knot.json", "{ 'objects': [ { 'prefab': 'Loop' } ] }");

        Assert.False(data.TryBuild("{ 'objects': [ { 'prefab': 'Broken' } ] }", out string? broken));
        Assert.StartsWith("Prefabs/Broken.json:2:", broken);
        Assert.Contains("out of range", broken);

        Assert.False(data.TryBuild("{ 'objects': [ { 'prefab': 'Loop' } ] }", out string? loop));
        // The chain starts at the prefab the level names and ends where that name comes round
        // again.
        Assert.Contains("the prefab 'Loop' includes itself (Loop > Knot > Loop)", loop);

        // One letter is missing on purpose; the suggestion depends on Broken.json, written above,
        // being among the known prefabs.
        Assert.False(data.TryBuild("{ 'objects': [ { 'prefab': 'Brokn' } ] }", out string? unknown));
        Assert.Contains("unknown prefab 'Brokn' (did you mean 'Broken'?)", unknown);
    }

    [Fact]
    public void BuildStep_RunsOnFinishedData_AndWhatItMakesIsSolidBeforeAnyCreationHook()
    {
        using var data = new DataFixture();
        // The prober comes first in the file and looks down onto where the third slab will lie.
        SceneFile file = data.Scene("level.json", """
            { 'objects': [
                { 'id': 'probe', 'name': 'Probe', 'position': [4, 3, 4], 'components': [ { 'type': 'Prober' } ] },
                { 'id': 'start', 'position': [4, 0, 0], 'components': [ { 'type': 'Health' } ] },
                { 'id': 'paving', 'components': [ { 'type': 'Paver', '_from': '@start', '_count': 3 } ] }
            ] }
            """);
        Assert.True(data.Host.LoadSceneNow(file), string.Join('\n', data.Messages));
        Scene scene = data.Host.Scenes.ActiveScene!;

        Paver paver = scene.Find("paving")!.GetComponent<Paver>()!;
        // The start object has a Health, so false here means that its creation hook had not run
        // when the slabs were laid.
        Assert.False(paver.SawLiveObjects);
        Assert.Equal(3, paver.Node.ChildCount);
        // The paving object is last in the file but first among the roots, which puts its slabs
        // ahead of the probe in the scene.
        Assert.Same(paver.SceneObject, scene.Roots[0]);
        // The probe looks down at z 4. Slabs start at z 0 and step by 2, so Slab2 is centred there
        // and spans z 3 to 5.
        Assert.Equal("Slab2", scene.Find("Probe")!.GetComponent<Prober>()!.FoundOnCreate);

        // Moving the point it builds from moves what it builds.
        File.WriteAllText(file.FilePath, File.ReadAllText(file.FilePath).Replace("[4, 0, 0]", "[4, 0, 2]"));
        Assert.True(data.Host.LoadSceneNow(file), string.Join('\n', data.Messages));
        // The same SceneFile picks up the edited text. The slabs now lie at z 2, 4 and 6, so the
        // one under the probe at z 4 is Slab1.
        Assert.Equal("Slab1", data.Host.Scenes.ActiveScene!.Find("Probe")!.GetComponent<Prober>()!.FoundOnCreate);
    }

    [Fact]
    public void BuildStep_ThatRefuses_FailsTheLoadAtItsPlace_AndAFileWithFaultsBuildsNothing()
    {
        using var data = new DataFixture();
        Assert.False(data.TryBuild("{ 'objects': [ { 'id': 'p', 'components': [ { 'type': 'Paver', '_refuse': true } ] } ] }", out string? refused));
        // A refusal is reported at the component that refused: column 45, counted from 1, is the
        // opening brace of the Paver entry.
        Assert.Equal("level.json:1:45: objects[0].components[0]: nothing to pave from", refused);

        // The Paver entry is valid here, and the only fault is a hit point value of 0, below the
        // minimum of 1.
        Assert.False(data.TryBuild("""
            { 'objects': [
                { 'id': 's', 'components': [ { 'type': 'Health', '_hitPoints': 0 } ] },
                { 'components': [ { 'type': 'Paver', '_from': '@s', '_count': 3 } ] } ] }
            """, out string? faulty));
        // Faults are listed one per line, so a single line means the bad value was reported alone.
        Assert.Single(faulty!.Split('\n'));
        Assert.Contains("_hitPoints", faulty);
    }
}
