/*
 * Builds scene files end to end and checks the live objects, field values and references that
 * result. Most of the positive checks share one large level and the settings file it imports,
 * which has to be written to the content folder before the level is built. Some tests enter the
 * scene through the host's LoadSceneNow, so its components wake, while others stop at TryBuild,
 * which builds without waking or returns the faults. The remaining tests cover the place and
 * number of reported faults, imports that leave the content folder, and a broken scene requested
 * while another one runs.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Tests.Data;

public sealed class SceneFileTests
{
    private const string GoodLevel = """
        {
          'imports': ['settings/aim.json'],
          'assets': [
            { 'id': 'localAim', 'type': 'AimTuning', '_clamp': 30 }
          ],
          'objects': [
            { 'id': 'ground', 'name': 'Ground', 'tag': 'Floor', 'layer': 'Enemies',
              'position': [1, 2, 3], 'rotation': [0, 90, 0], 'scale': 2,
              'children': [
                { 'id': 'marker', 'position': [0, 1, 0] },
                { 'name': 'Hidden', 'active': false }
              ] },
            { 'id': 'a', 'parent': '@ground',
              'components': [
                { 'type': 'Mover', '_speed': 2.5, '_count': 3, '_offset': [1, 0, -1], '_turn': [0, 180, 0],
                  '_tint': [0.5, 0.25, 1, 1], '_gait': 'Run', '_label': 'first',
                  '_ease': [[0, 0], { 'time': 1, 'value': 2, 'inTangent': 0.5 }],
                  '_next': '@b', '_anchor': '@e1', '_head': '@e1/Body/Head', '_headCounter': '@e1/Body/Head',
                  '_group': ['@a', '@b'], '_marks': ['@marker', null],
                  '_tuning': '@sharedAim', '_material': 'Red' }
              ] },
            { 'id': 'b',
              'components': [ { 'type': 'Mover', 'enabled': false, '_tuning': '@sharedAim', '_next': null } ] },
            { 'id': 'e1', 'prefab': 'Enemy', 'position': [0, 0, 12],
              'set': { 'Health._hitPoints': 8,
                       'Body/Head:Counter._onDone': [
                         { 'target': '@counter', 'component': 'Counter', 'operation': 'Add', 'argument': 5 },
                         { 'target': '@counter', 'component': 'Counter', 'operation': 'Choose', 'argument': 'Run' }
                       ] } },
            { 'id': 'counter', 'components': [ { 'type': 'Counter' } ] }
          ]
        }
        """;

    /// <summary>
    /// Leaves _clamp out, so a test can see the default of 45. The value 30 in the level belongs to
    /// the separate asset 'localAim' and must not show up here.
    /// </summary>
    private const string AimFile = """
        { 'assets': [
            { 'id': 'sharedAim', 'type': 'AimTuning', '_sensitivity': 0.5,
              '_parts': [ { 'Type': 'Torso', 'DamageLimit': 2, 'UseImpact': true } ] }
        ] }
        """;

    [Fact]
    public void GoodFile_BuildsObjectsWithFieldsAndReferences()
    {
        using var data = new DataFixture();
        data.Write("settings/aim.json", AimFile);
        // The level lies in levels/, yet its import 'settings/aim.json' is found under the content
        // folder, so imports aren't resolved from the level's own folder. The scene takes the
        // file's name without folder or extension, "level1".
        SceneFile file = data.Scene("levels/level1.json", GoodLevel);

        Assert.True(data.Host.LoadSceneNow(file), string.Join('\n', data.Messages));
        Scene scene = data.Host.Scenes.ActiveScene!;
        Assert.Equal("level1", scene.Name);

        SceneObject ground = scene.Find("Ground")!;
        Assert.Equal("Floor", ground.Tag);
        // The file names the layer 'Enemies'; the object holds its index, 8.
        Assert.Equal(8, ground.Layer);
        Assert.Equal(new Vector3(1, 2, 3), ground.Node.LocalPosition);
        // Rotations are compared by the angle between them, because the conversion from degrees
        // leaves small rounding errors in the components.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 90, 0), ground.Node.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2), ground.Node.LocalScale);
        // Nested children first, then objects naming it as parent, in file order.
        Assert.Equal(new[] { "marker", "Hidden", "a" }, ground.Node.Children.Select(c => c.SceneObject.Name));
        Assert.False(ground.Node.GetChild(1).SceneObject.ActiveSelf);

        // Index 2 because the two nested children come before 'a', which joins through its
        // 'parent' key.
        SceneObject a = ground.Node.GetChild(2).SceneObject;
        SceneObject b = scene.Find("b")!;
        // An object without a 'name' is found by its id, as 'b' is above, but a prefab instance
        // keeps the prefab's name: 'e1' is found as "Enemy".
        SceneObject enemy = scene.Find("Enemy")!;
        Mover first = a.GetComponent<Mover>()!;
        Mover second = b.GetComponent<Mover>()!;
        Assert.Equal(2.5f, first.Speed);
        Assert.Equal(3, first.CountValue);
        Assert.Equal(new Vector3(1, 0, -1), first.Offset);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 180, 0), first.Turn) < 0.01f);
        Assert.Equal(new Rgba(0.5f, 0.25f, 1, 1), first.Tint);
        Assert.Equal(Gait.Run, first.Gait);
        Assert.Equal("first", first.Label);
        Assert.Equal(2f, first.Ease!.Evaluate(1f));
        // A curve key may be a list of time and value or an object. The second key uses the object
        // form, the one that carries the tangent here.
        Assert.Equal(0.5f, first.Ease.Keys[1].InTangent);
        Assert.Same(second, first.Next);
        Assert.Same(enemy, first.Anchor);
        Assert.Same(enemy.Node.Find("Body/Head"), first.Head);
        Assert.Same(enemy.Node.Find("Body/Head")!.SceneObject.GetComponent<Counter>(), first.HeadCounter);
        Assert.Equal(new[] { first, second }, first.Group);
        // The null entry keeps its slot, so the array has two elements and the positions match the
        // file.
        Assert.Equal(2, first.Marks.Length);
        Assert.Same(ground.Node.GetChild(0).SceneObject, first.Marks[0]);
        Assert.Null(first.Marks[1]);
        Assert.Same(data.Host.Assets.Get<Foamstrike.Engine.Rendering.Material>("Red"), first.Material);
        Assert.False(second.Enabled);
        Assert.Null(second.Next);
    }

    [Fact]
    public void SettingsAsset_IsOneInstanceSharedByEveryReferringComponent()
    {
        using var data = new DataFixture();
        data.Write("settings/aim.json", AimFile);
        Assert.True(data.Host.LoadSceneNow(data.Scene("level.json", GoodLevel)), string.Join('\n', data.Messages));
        Scene scene = data.Host.Scenes.ActiveScene!;
        Mover first = scene.Find("Ground")!.Node.GetChild(2).SceneObject.GetComponent<Mover>()!;
        Mover second = scene.Find("b")!.GetComponent<Mover>()!;

        Assert.NotNull(first.Tuning);
        Assert.Same(first.Tuning, second.Tuning);
        Assert.Equal("sharedAim", first.Tuning!.Name);
        Assert.Equal(0.5f, first.Tuning.Sensitivity);
        // Unset fields keep the constructor default.
        Assert.Equal(45f, first.Tuning.Clamp);
        PartInfo part = Assert.Single(first.Tuning.Parts);
        Assert.Equal(new PartInfo { Type = PartKind.Torso, DamageLimit = 2, UseImpact = true }, part);
    }

    [Fact]
    public void PrefabInstance_OverridesAreSetBeforeItWakes_AndItsActionListRuns()
    {
        using var data = new DataFixture();
        data.Write("settings/aim.json", AimFile);
        SceneFile file = data.Scene("level.json", GoodLevel);
        // A scene filled by TryBuild but not entered shows the state between setting the fields
        // and waking the components. LoadSceneNow goes through both, so it couldn't show that
        // moment.
        var dormant = new Scene(data.Host, "probe", -1);
        Assert.True(file.TryBuild(data.Host, dormant, out string? error), error);
        // Built but not entered: nothing has woken yet.
        Assert.Equal(-1, dormant.Find("Enemy")!.GetComponent<Health>()!.HitPointsAtCreation);
        dormant.Unload();

        // The same SceneFile is built a second time, so the first build must not have used it up.
        Assert.True(data.Host.LoadSceneNow(file));
        Scene scene = data.Host.Scenes.ActiveScene!;
        SceneObject enemy = scene.Find("Enemy")!;
        Assert.Equal(new Vector3(0, 0, 12), enemy.Node.LocalPosition);
        Health health = enemy.GetComponent<Health>()!;
        Assert.Equal(8, health.HitPoints);
        // HitPointsAtCreation was still -1 before waking. The value 8 here, not the template's 10,
        // shows that the override was in place when the component woke.
        Assert.Equal(8, health.HitPointsAtCreation);
        // The template itself is untouched by the override.
        Assert.Equal(10, data.Host.Prefabs.GetTemplate(data.Host, "Enemy")!.GetComponent<Health>()!.HitPoints);

        Counter headCounter = enemy.Node.Find("Body/Head")!.SceneObject.GetComponent<Counter>()!;
        Counter target = scene.Find("counter")!.GetComponent<Counter>()!;
        Assert.Equal(2, headCounter.OnDone!.Count);
        headCounter.Finish();
        headCounter.Finish();
        // The list adds 5 on each Finish, so two calls give 10; this also shows that running the
        // list doesn't empty it.
        Assert.Equal(10, target.Total);
        Assert.Equal(Gait.Run, target.LastGait);
    }

    [Fact]
    public void AbsentReference_LoadsAsNone()
    {
        using var data = new DataFixture();
        // The Mover leaves out its reference fields altogether, which counts as "none" and isn't a
        // fault like a reference to an unknown id.
        Assert.True(data.TryBuild("{ 'objects': [ { 'components': [ { 'type': 'Mover' } ] } ] }", out string? error), error);
    }

    [Fact]
    public void SceneFileFromOutsideContent_OpensButItsImportsStayInside()
    {
        using var data = new DataFixture();
        // Root is the folder above Content, so '../elsewhere.json' names a file that exists. The
        // refusal therefore comes from where the file lies, not from its absence.
        string outside = Path.Combine(data.Root, "elsewhere.json");
        File.WriteAllText(outside, DataFixture.Json("{ 'imports': ['../elsewhere.json'], 'objects': [ { 'id': 'x' } ] }"));

        SceneFile file = data.Loader.OpenFile(outside);
        Assert.False(file.TryBuild(data.Host, new Scene(data.Host, file.Name, -1), out string? error));
        Assert.Contains("imports[0]", error);
        Assert.Contains("leaves the content folder", error);
        // A file opened from outside is named in messages by the path it was opened with.
        Assert.StartsWith(outside, error);
    }

    [Fact]
    public void BrokenFile_ReportsEveryFault_NotOnlyTheFirst()
    {
        using var data = new DataFixture();
        string json = """
            { 'objects': [
                { 'id': 'a', 'components': [ { 'type': 'Mover', '_speed': -1, '_gait': 'Fly' } ] },
                { 'id': 'a' }
            ] }
            """;
        Assert.False(data.TryBuild(json, out string? error));
        string[] lines = error!.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Contains(lines, l => l.StartsWith("level.json:2:") && l.Contains("_speed") && l.Contains("out of range"));
        Assert.Contains(lines, l => l.StartsWith("level.json:2:") && l.Contains("unknown Gait 'Fly'"));
        Assert.Contains(lines, l => l.StartsWith("level.json:3:") && l.Contains("duplicate id 'a'"));
    }

    [Fact]
    public void FaultPlace_GivesLineAndColumnOfTheKey()
    {
        using var data = new DataFixture();
        // The single quotes are exchanged for double ones one for one, so columns counted in this
        // text hold for the file that is read.
        string json = "{\n  'objects': [\n    { 'id': 'a',\n      'components': [ { 'type': 'Mover', '_sped': 1 } ] }\n  ]\n}";
        Assert.False(data.TryBuild(json, out string? error));
        // Line 4; the key's opening quote is the 42nd character.
        Assert.Equal("level.json:4:42: objects[0].components[0]._sped: unknown field '_sped': 'Mover' has no designer-set field of that name (did you mean '_speed'?)", error);
    }

    [Fact]
    public void BrokenSceneRequestedAtRunTime_LeavesTheCurrentSceneRunning()
    {
        using var data = new DataFixture();
        data.Write("good.json", "{ 'objects': [ { 'id': 'runner', 'components': [ { 'type': 'Mover' } ] } ] }");
        data.Write("broken.json", "{ 'objects': [ { 'id': 'x', 'components': [ { 'type': 'Nope' } ] } ] }");
        data.Write("scenes.json", "{ 'scenes': ['good.json', 'broken.json'] }");
        // The list loads although broken.json has an unknown component type: a scene's content is
        // checked when the scene is built, not when it is listed.
        Assert.True(SceneList.TryLoad(data.Loader, "scenes.json", out SceneList? list, out string? listError), listError);
        data.Host.Scenes.SetSceneList(list!.Scenes);
        string? failed = null;
        data.Host.Scenes.SceneFailed += (_, message) => failed = message;
        Assert.True(data.Host.LoadSceneNow(0));
        Mover runner = data.Host.Scenes.ActiveScene!.Find("runner")!.GetComponent<Mover>()!;
        data.Host.RunFrames(3);

        data.Host.Scenes.LoadScene(1);
        // LoadScene is a request, so frames have to run before its outcome can be observed.
        data.Host.RunFrames(3);

        Assert.Equal(0, data.Host.Scenes.ActiveSceneIndex);
        Assert.Same(runner, data.Host.Scenes.ActiveScene!.Find("runner")!.GetComponent<Mover>());
        Assert.True(runner.IsLive);
        // Three frames before the request and three after it give 6, so the failed load neither
        // skipped an update nor restarted the runner.
        Assert.Equal(6, runner.Updates);
        Assert.NotNull(failed);
        Assert.Contains("broken.json:1:", failed);
        Assert.Contains("unknown component type 'Nope'", failed);
        Assert.Contains(data.Messages, m => m.Level == Foamstrike.Engine.Storage.LogLevel.Error && m.Text.Contains("unknown component type 'Nope'"));
    }
}
