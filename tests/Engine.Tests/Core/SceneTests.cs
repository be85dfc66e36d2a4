/*
 * Checks how the engine copies an object tree and swaps scenes. The tests spawn Holder components
 * in a TestWorld, act through its Host, then read the holders' IsLive and Destroyed to see who
 * survived. Loads take two routes: Scenes.LoadScene waits for the end of a frame, so RunFrames
 * must follow it, while LoadSceneNow acts at once and returns whether it worked.
 */
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The designer fields cover the reference shapes a copy must handle: a component, an object, a
    /// list of nodes, and an object outside the copied tree. Destroyed is a count, not a flag, so a
    /// hook that ran twice would show.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        [Designer] public Holder? Other;
        [Designer] public SceneObject? Target;
        [Designer] public List<Node> Nodes = new();
        [Designer] public SceneObject? Outside;
        public int Destroyed;

        protected override void OnDestroyed() => Destroyed++;
    }

    [Fact]
    public void Copy_RemapsReferencesInsideAndKeepsThoseOutside()
    {
        using var world = TestWorld.Create();
        var outside = world.Spawn("Outside");
        var template = new SceneObject(world.Host, "Template");
        var child = new SceneObject(world.Host, "Child");
        child.Node.SetParent(template.Node, false);
        var rootHolder = template.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        rootHolder.Other = childHolder;
        rootHolder.Target = child;
        rootHolder.Nodes.Add(child.Node);
        rootHolder.Outside = outside;

        SceneObject copy = world.Host.Instantiate(template);
        var copyHolder = copy.GetComponent<Holder>()!;
        SceneObject copyChild = copy.Node.GetChild(0).SceneObject;

        Assert.NotSame(rootHolder, copyHolder);
        Assert.Same(copyChild.GetComponent<Holder>(), copyHolder.Other);
        Assert.Same(copyChild, copyHolder.Target);
        Assert.Same(copyChild.Node, Assert.Single(copyHolder.Nodes));
        // The list itself must be new as well as its items; a shared list would let a change to
        // the copy reach the template.
        Assert.NotSame(rootHolder.Nodes, copyHolder.Nodes);
        Assert.Same(outside, copyHolder.Outside);
        Assert.True(copyHolder.IsLive);
        Assert.False(rootHolder.IsLive); // the template stays dormant
    }

    [Fact]
    public void SceneLoad_HappensAtEndOfFrame_ReplacingSceneButKeepingPersistentObjects()
    {
        using var world = TestWorld.Create();
        var sceneHolders = new List<Holder>();
        world.Host.Scenes.SetSceneList(new ISceneSource[]
        {
            new CodeScene("Zero", (host, scene) => sceneHolders.Add(scene.CreateObject("In zero").AddComponent<Holder>())),
            new CodeScene("One", (host, scene) => sceneHolders.Add(scene.CreateObject("In one").AddComponent<Holder>())),
        });
        // This load runs at once, so index 0 of sceneHolders is filled here and index 1 only when
        // scene one is built.
        Assert.True(world.Host.LoadSceneNow(0));
        var kept = world.Spawn<Holder>("Kept");
        kept.SceneObject.KeepAcrossSceneLoads();

        world.Host.Scenes.LoadScene(1);
        Assert.Equal(0, world.Host.Scenes.ActiveSceneIndex); // not yet: only at the frame's safe point
        world.RunFrames(1);

        Assert.Equal(1, world.Host.Scenes.ActiveSceneIndex);
        Assert.Equal(1, sceneHolders[0].Destroyed);
        Assert.True(sceneHolders[1].IsLive);
        Assert.True(kept.IsLive);
        Assert.Equal(0, kept.Destroyed);
        Assert.Equal(2, world.Host.Scenes.SceneCount);
    }

    private sealed class FailingScene : ISceneSource
    {
        public string Name => "Broken";

        public bool TryBuild(GameHost host, Scene scene, out string? error)
        {
            // Leaves an object behind before failing, so the test covers a load that breaks
            // halfway and not just one that never starts.
            scene.CreateObject("Half built").AddComponent<Holder>();
            error = "Broken: line 3: something is wrong";
            return false;
        }
    }

    [Fact]
    public void FailedScene_IsNotEntered_AndTheCurrentOneGoesOn()
    {
        using var world = TestWorld.Create();
        var current = world.Spawn<Holder>("Current");
        Assert.False(world.Host.LoadSceneNow(new FailingScene()));
        Assert.True(current.IsLive);
        // The text passed out through error must reach the log, since the caller of LoadSceneNow
        // gets only false.
        Assert.Contains(world.Messages, m => m.Text.Contains("line 3"));
    }
}
