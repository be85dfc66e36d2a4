/*
 * Checks that controllers and clips described as data become working animation objects, and that
 * broken descriptions are refused with a message naming the place. JSON text is deserialized into
 * AnimatorControllerData, which AnimatorController.FromData turns into either a controller and a
 * null error, or null and a message. One test plays the loaded controller in a TestWorld and reads
 * the outcome from an EventProbe and the moved nodes. Another compares samples of two clips built
 * straight from data records, and a theory runs through the malformed documents.
 */
using System.Text.Json;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Tests.Animation;

public class AnimationDataTests
{
    /// <summary>
    /// The Web defaults match names without regard to case and expect camel case, which lets
    /// "defaultState" or "exitTime" bind to members in Pascal case. Plain default options would
    /// leave such members unset.
    /// </summary>
    private static readonly JsonSerializerOptions _json = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// Kinds appear as both "Trigger" and "trigger", and both must load. Idle leaves as soon as its
    /// trigger is set, while Shaking needs the Rise trigger and exitTime 1, the end of its clip.
    /// The rotation keys hold three numbers, read as Euler degrees, and the Active track uses 0 for
    /// off.
    /// </summary>
    private const string CameraJson = """
        {
          "name": "Camera",
          "parameters": [
            { "name": "Shaking", "kind": "Trigger" },
            { "name": "Rise", "kind": "trigger" },
            { "name": "Calm", "kind": "Bool", "default": true },
            { "name": "Speed", "kind": "Float", "default": 1.5 }
          ],
          "clips": [
            { "name": "Idle", "length": 1, "loop": true,
              "tracks": [ { "property": "LocalPosition", "path": "Rig", "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ] },
            { "name": "Shaking", "length": 0.5,
              "tracks": [ { "property": "LocalPosition", "path": "Rig", "keys": [
                { "time": 0, "value": [0, 0, 0] }, { "time": 0.25, "value": [0.3, 0, 0] }, { "time": 0.5, "value": [0, 0, 0] } ] } ],
              "events": [ { "time": 0.25, "operation": "SaveLeadingLeg", "argument": "Right" },
                          { "time": 0.3, "operation": "Number", "argument": 4 } ] },
            { "name": "Rise", "length": 1,
              "tracks": [
                { "property": "LocalRotation", "path": "Rig", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 80, 0] } ] },
                { "property": "Active", "path": "Rig/Flash", "keys": [ { "time": 0, "value": [0] } ] } ] }
          ],
          "states": [
            { "name": "Idle", "clip": "Idle",
              "transitions": [ { "to": "Shaking", "conditions": [ { "parameter": "Shaking", "mode": "Trigger" } ] } ] },
            { "name": "Shaking", "clip": "Shaking", "speedParameter": "Speed",
              "transitions": [ { "to": "Rise", "exitTime": 1, "duration": 0,
                                 "conditions": [ { "parameter": "Rise", "mode": "Trigger" } ] } ] },
            { "name": "Rise", "clip": "Rise" }
          ],
          "defaultState": "Idle"
        }
        """;

    [Fact]
    public void ControllerFromJson_PlaysLikeOneBuiltInCode()
    {
        AnimatorControllerData data = JsonSerializer.Deserialize<AnimatorControllerData>(CameraJson, _json)!;
        AnimatorController? controller = AnimatorController.FromData(data, out string? error);
        Assert.Null(error);
        Assert.NotNull(controller);
        // Compared in sequence, so the states must keep the order of the JSON list.
        Assert.Equal(new[] { "Idle", "Shaking", "Rise" }, controller.States.Select(s => s.Name));
        Assert.Equal(1.5f, controller.FindParameter("Speed")!.DefaultValue);

        using var world = TestWorld.Create();
        // Track paths start at the object that carries the animator, so "Rig" and "Rig/Flash" need
        // exactly this hierarchy below Camera. The probe sits on Camera itself, because events are
        // looked up among the components of the animator's own object.
        SceneObject camera = world.Spawn("Camera");
        SceneObject rig = world.Host.CreateObject("Rig", camera.Node);
        SceneObject flash = world.Host.CreateObject("Flash", rig.Node);
        var probe = camera.AddComponent<EventProbe>();
        var animator = camera.AddComponent<Animator>();
        animator.Controller = controller;
        // The defaults from the JSON must be readable as soon as the controller is assigned,
        // before any frame has run.
        Assert.True(animator.GetBool("Calm"));
        Assert.Equal(1.5f, animator.GetFloat("Speed"));

        world.RunFrames(1);
        // Both triggers are set together, but only Shaking has a way out of Idle. Rise has to stay
        // pending until the Shaking clip has played through, and is used up there.
        animator.SetTrigger("Shaking");
        animator.SetTrigger("Rise");
        // Shaking at 1.5 times speed lasts 1/3 s; then the rise cuts in and turns 80 degrees over 1 s.
        world.RunSeconds(0.4f + 0.5f);

        Assert.Equal("Rise", animator.CurrentStateName);
        // One entry in each list shows that the events at 0.25 s and 0.3 s fired once, with
        // "Right" turned into the enumeration value and the JSON number 4 into a float.
        Assert.Equal(new[] { TestLeg.Right }, probe.Legs);
        Assert.Equal(new[] { 4f }, probe.Numbers);
        float yaw = MathUtil.ToEuler(rig.Node.LocalRotation).Y;
        // About 0.9 s less 0.33 s of shaking leaves 0.57 s of the rise, or some 45 degrees of 80.
        // The range leaves room for the frames spent on changing state.
        Assert.InRange(yaw, 30f, 50f);
        Assert.False(flash.ActiveSelf);
        Assert.DoesNotContain(world.Messages, m => m.Level != Foamstrike.Engine.Storage.LogLevel.Info);
    }

    [Fact]
    public void ClipFromData_TakesQuaternionOrEulerRotationKeys()
    {
        // The count of numbers per key tells the two forms apart: four are a quaternion in x, y,
        // z, w order, three are Euler angles in degrees. Here 0.7071068 is both the sine and the
        // cosine of 45 degrees, half the turn, so both clips describe 90 degrees about Y.
        var quaternion = new AnimationClipData("Q", 1f, Tracks: new[]
        {
            new AnimationTrackData(AnimatedPropertyNames.LocalRotation, new[] { new AnimationKeyData(0f, new[] { 0f, 0.7071068f, 0f, 0.7071068f }) }),
        });
        var euler = new AnimationClipData("E", 1f, Tracks: new[]
        {
            new AnimationTrackData(AnimatedPropertyNames.LocalRotation, new[] { new AnimationKeyData(0f, new[] { 0f, 90f, 0f }) }),
        });
        AnimationClip a = AnimationClip.FromData(quaternion, out string? errorA)!;
        AnimationClip b = AnimationClip.FromData(euler, out string? errorB)!;
        Assert.Null(errorA);
        Assert.Null(errorB);

        // Both tracks must yield four numbers, so the Euler key has to come out as a quaternion as
        // well. The components are compared one by one, which also fixes the sign: a negated
        // quaternion is the same rotation but would fail here.
        Span<float> qa = stackalloc float[4];
        Span<float> qb = stackalloc float[4];
        a.Tracks[0].Sample(0f, qa);
        b.Tracks[0].Sample(0f, qb);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(qa[i], qb[i], 4);
        }
    }

    /// <summary>
    /// A row needs only as much JSON as it takes to reach its fault, since a state without a clip
    /// and a controller without parameters or clips are no errors in themselves. The second string
    /// is a fragment, so the text around it may change, but the names, indexes and numbers inside
    /// it may not. The row with mode 'Maybe' also uses a parameter it never declares, and the mode
    /// is still what must be reported. An omitted track path shows up in the message as ''.
    /// </summary>
    public static TheoryData<string, string> BrokenControllers => new()
    {
        // controller JSON, part of the error
        { """{ "name": "C", "states": [] }""", "controller 'C' has no states" },
        { """{ "name": "C", "states": [ { "name": "A", "clip": "Run" } ] }""", "state 'A': no clip 'Run' is listed" },
        { """{ "name": "C", "states": [ { "name": "A", "transitions": [ { "to": "B" } ] } ] }""", "state 'A', transition 0: destination state 'B' is not listed" },
        { """{ "name": "C", "states": [ { "name": "A" }, { "name": "A" } ] }""", "state 'A' is listed twice" },
        { """{ "name": "C", "states": [ { "name": "A" } ], "defaultState": "B" }""", "default state 'B' is not listed" },
        { """{ "name": "C", "parameters": [ { "name": "P", "kind": "Integer" } ], "states": [ { "name": "A" } ] }""", "kind 'Integer' is not Trigger, Bool or Float" },
        { """{ "name": "C", "parameters": [ { "name": "P", "kind": "Bool", "default": 3 } ], "states": [ { "name": "A" } ] }""", "parameter 'P': default '3' does not suit a Bool" },
        { """{ "name": "C", "parameters": [ { "name": "Move", "kind": "Bool" } ], "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "Move", "mode": "Trigger" } ] } ] } ] }""", "parameter 'Move' of controller 'C' is a Bool, not a Trigger" },
        { """{ "name": "C", "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "Move", "mode": "Maybe" } ] } ] } ] }""", "mode 'Maybe' is not" },
        { """{ "name": "C", "states": [ { "name": "A", "transitions": [ { "to": "A", "duration": -1 } ] } ] }""", "duration -1 is not 0 or more seconds" },
        { """{ "name": "C", "clips": [ { "name": "Run", "length": 0 } ], "states": [ { "name": "A" } ] }""", "clip 'Run': length 0 is not a positive number of seconds" },
        { """{ "name": "C", "clips": [ { "name": "Run", "length": 1, "events": [ { "time": 2, "operation": "Step" } ] } ], "states": [ { "name": "A" } ] }""", "event 'Step' at 2 s lies outside 0..1 s" },
        { """{ "name": "C", "clips": [ { "name": "Run", "length": 1, "events": [ { "time": 0.5, "operation": "Step", "argument": [1, 2] } ] } ], "states": [ { "name": "A" } ] }""", "event 0 ('Step'): the argument must be" },
        { """{ "name": "C", "clips": [ { "name": "Run", "length": 1, "tracks": [ { "property": "LocalPosition", "keys": [ { "time": 0, "value": [1, 2] } ] } ] } ], "states": [ { "name": "A" } ] }""", "clip 'Run', track 0: track '' property 'LocalPosition' takes 3 numbers per key, not 2" },
        { """{ "name": "C", "clips": [ { "name": "Run", "length": 1, "tracks": [ { "property": "LocalPosition", "keys": [ { "time": 0, "value": [1, 2, 3] }, { "time": 0.5, "value": [1] } ] } ] } ], "states": [ { "name": "A" } ] }""", "key 1 has 1 numbers where the first key has 3" },
        { """{ "name": "C", "clips": [ { "name": "Run", "length": 1, "tracks": [ { "property": "Glow", "keys": [ { "time": 0, "value": [1] } ] } ] } ], "states": [ { "name": "A" } ] }""", "a Node has no animated property 'Glow'" },
        { """{ "name": "C", "clips": [ { "name": "Run", "length": 1, "tracks": [ { "property": "Alpha", "target": "Widget", "keys": [ { "time": 0, "value": [1] } ] } ] } ], "states": [ { "name": "A" } ] }""", "target 'Widget' is not Node, Object or Component" },
        { """{ "name": "C", "clips": [ { "name": "Run", "length": 1, "tracks": [ { "property": "Alpha", "target": "Component", "keys": [ { "time": 0, "value": [1] } ] } ] } ], "states": [ { "name": "A" } ] }""", "names no component type" },
        { """{ "name": "C", "clips": [ { "name": "Run", "length": 1, "tracks": [ { "property": "LocalScale", "keys": [ { "time": 0.5, "value": [1, 1, 1] }, { "time": 0.2, "value": [1, 1, 1] } ] } ] } ], "states": [ { "name": "A" } ] }""", "key 1 time 0.2 is not finite, negative or out of order" },
        { """{ "name": "C", "clips": [ { "name": "Run", "length": 1, "tracks": [ { "property": "LocalScale" } ] } ], "states": [ { "name": "A" } ] }""", "'LocalScale' has no keys" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void BrokenController_GivesNoControllerAndAnErrorNamingThePlace(string json, string expected)
    {
        // Deserializing has to succeed for these rows too. A wrong default such as 3 for a Bool,
        // or an array as event argument, must get through to FromData, which can say where it
        // stands; a JsonException here would fail the test.
        AnimatorControllerData data = JsonSerializer.Deserialize<AnimatorControllerData>(json, _json)!;

        AnimatorController? controller = AnimatorController.FromData(data, out string? error);

        // A fault anywhere must leave no controller at all, not one with the bad part dropped.
        Assert.Null(controller);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }
}
