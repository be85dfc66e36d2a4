/*
 * Checks five small behaviours in a CombatWorld: the phased start queue, the timed
 * self-deactivation, the camera-facing sign and the safe area panel among them. Each test builds
 * its own world and objects, advances frames or seconds, and reads the resulting state. Components
 * whose settings matter at wake-up are added to a dormant object, configured, and only then woken.
 * Timed tests look just before and just after the expected moment, leaving a small margin for
 * whole frames.
 */
using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.UI;
using Foamstrike.Game.Tests.Combat;

namespace Foamstrike.Game.Tests.Core;

public sealed class SmallBehaviourTests
{
    /// <summary>
    /// Logs each phase with the object's name into a list shared by several recorders, so the order
    /// across objects can be read from one sequence.
    /// </summary>
    private sealed class PhaseRecorder : CustomBehaviour
    {
        public required List<string> Calls { get; init; }

        public override void EarlyAwake() => Calls.Add(Name + " EarlyAwake");
        public override void LateAwake() => Calls.Add(Name + " LateAwake");
        public override void EarlyStart() => Calls.Add(Name + " EarlyStart");
        public override void MediumStart() => Calls.Add(Name + " MediumStart");
        public override void LateStart() => Calls.Add(Name + " LateStart");
    }

    [Fact]
    public void Queue_RunsEachPhaseOnEveryBehaviourBeforeTheNext_AwakeOnCreationStartBeforeTheFirstFrame()
    {
        using var world = new CombatWorld();
        var calls = new List<string>();
        world.Host.CreateObject("A").AddComponent(new PhaseRecorder { Calls = calls });
        world.Host.CreateObject("B").AddComponent(new PhaseRecorder { Calls = calls });
        SceneObject off = world.Host.CreateObject("Off");
        off.AddComponent(new PhaseRecorder { Calls = calls });
        off.SetActive(false);
        // Removes whatever was logged while the objects were being set up, so the list holds only
        // calls that follow the creation of the queue.
        calls.Clear();

        var queue = world.Host.CreateObject("Queue").AddComponent<StartAndAwakeQueue>();
        // No frame has run yet: both awake phases happen during AddComponent, while the start
        // phases wait for the first frame.
        Assert.Equal(new[] { "A EarlyAwake", "B EarlyAwake", "A LateAwake", "B LateAwake" }, calls);
        world.RunFrames(1);

        Assert.Equal(new[]
        {
            "A EarlyAwake", "B EarlyAwake", "A LateAwake", "B LateAwake",
            "A EarlyStart", "B EarlyStart", "A MediumStart", "B MediumStart", "A LateStart", "B LateStart",
        }, calls);
        // The recorder on the inactive object is not collected, which is also why no "Off" entry
        // appears above.
        Assert.Equal(2, queue.Initializers.Count);
    }

    [Fact]
    public void Queue_InASceneWithoutCustomBehaviours_RunsEmptyPhases()
    {
        using var world = new CombatWorld();
        var queue = world.Host.CreateObject("Queue").AddComponent<StartAndAwakeQueue>();
        world.RunFrames(2);
        Assert.Empty(queue.Initializers);
        Assert.Equal(0, world.Host.FailureCount);
    }

    [Fact]
    public void TemporaryObject_ReactivatedAfterOneSecond_GoesOffThreeSecondsAfterTheReactivation()
    {
        // 0 s on · 1 s off and on again · 3.9 s still on · 4 s off
        using var world = new CombatWorld();
        SceneObject obj = world.Host.CreateObject("Temporary");
        obj.AddComponent<TemporaryObject>();
        world.RunSeconds(1f);
        obj.SetActive(false);
        obj.SetActive(true);
        // This reaches 3.9 s in total, past the 3 s at which the first countdown would have ended.
        // The object being still on shows that switching it off cancelled that countdown.
        world.RunSeconds(2.9f);
        Assert.True(obj.ActiveSelf);
        world.RunSeconds(0.15f);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void ManualTemporaryObject_StaysOnUntilTold_ThenGoesOffAfterItsLifetime()
    {
        using var world = new CombatWorld();
        SceneObject obj = world.Dormant("Manual");
        // Both fields are set before waking; with the automatic start left on, the countdown would
        // begin without StartDeactivating.
        var temporary = obj.AddComponent<TemporaryObject>().Set("_automaticStart", false).Set("_lifetime", 0.5f);
        world.Wake(obj);
        // Ten times the 0.5 s lifetime passes, so an object that is still on proves that no
        // countdown was running.
        world.RunSeconds(5f);
        Assert.True(obj.ActiveSelf);

        temporary.StartDeactivating();
        world.RunSeconds(0.45f);
        Assert.True(obj.ActiveSelf);
        world.RunSeconds(0.1f);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void RotateToCamera_PointsItsForwardAxisAwayFromTheCamera()
    {
        using var world = new CombatWorld();
        SceneObject cameraObject = world.Host.CreateObject("Camera");
        cameraObject.AddComponent<Camera>().IsMain = true;
        cameraObject.Node.Position = new(0, 5, -10);
        SceneObject sign = world.Host.CreateObject("Sign");
        sign.Node.Position = new(3, 1, 2);
        sign.AddComponent<RotateToCamera>();
        world.RunFrames(2);

        // The offset from camera to sign is (3, -4, 12) with length 13, so the expected forward is
        // about (0.231, -0.308, 0.923). The sign therefore tilts vertically as well as turning.
        Vector3 expected = Vector3.Normalize(sign.Node.Position - cameraObject.Node.Position);
        Assert.True(Vector3.Distance(expected, sign.Node.Forward) < 1e-4f, $"forward {sign.Node.Forward}, expected {expected}");
    }

    // Columns: safe area x, y, width, height on a 720×1280 screen; expected anchors.
    [Theory]
    [InlineData(0f, 0f, 720f, 1280f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 64f, 720f, 1152f, 0f, 0.05f, 1f, 0.95f)]
    [InlineData(36f, 0f, 648f, 1280f, 0.05f, 0f, 0.95f, 1f)]
    public void SafeArea_SetsTheAnchorsToTheSafeShareOfTheScreen(float x, float y, float w, float h,
        float minX, float minY, float maxX, float maxY)
    {
        using var world = new CombatWorld();
        // Set before the panel wakes, because the anchors are read below without running a frame.
        world.Host.Screen.SafeArea = new Rect(x, y, w, h);
        SceneObject panel = world.Dormant("Panel");
        var rect = panel.AddComponent<UiRect>();
        panel.AddComponent<SafeArea>();
        world.Wake(panel);

        // Anchors are the edges of the safe area divided by the screen size. For y = 64 and height
        // 1152 the minimum is 64 / 1280 = 0.05 and the maximum (64 + 1152) / 1280 = 0.95.
        Assert.Equal(new Vector2(minX, minY), rect.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.AnchorMax);
    }
}
