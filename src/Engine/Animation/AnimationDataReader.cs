/*
 * Turns the data forms of clips and controllers into an AnimationClip or an AnimatorController,
 * stopping at the first fault with null and a message. ReadController reads its clips through
 * ReadClip, which reads tracks one by one and leaves the clip-wide checks to AnimationClip.Create.
 * Each helper describes only its own fault, and the caller puts the place in front, so a message
 * grows outwards from key to track to clip to controller. A controller is built in a fixed order,
 * parameters, clips, states, default state, transitions, because later steps look up by name what
 * earlier ones added. Nothing is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Animation;

/// <summary>Turns the data forms of clips and controllers into assets, with an error naming the place of a fault.</summary>
internal static class AnimationDataReader
{
    /// <summary>
    /// A null track or event list counts as empty, so a clip without either gets as far as Create.
    /// A failure in a track reads like "clip 'Run', track 2: 'LocalScale' has no keys".
    /// </summary>
    internal static AnimationClip? ReadClip(AnimationClipData? data, out string? error)
    {
        if (data is null)
        {
            error = "a clip is missing";
            return null;
        }
        string where = $"clip '{data.Name}'";
        var tracks = new List<AnimationTrack>();
        // The elements are typed as nullable because deserialised data can hold null entries
        // whatever the record declares. ReadTrack turns such an entry into an error.
        AnimationTrackData?[] trackData = data.Tracks ?? Array.Empty<AnimationTrackData>();
        for (int i = 0; i < trackData.Length; i++)
        {
            AnimationTrack? track = ReadTrack(trackData[i], out string? trackError);
            if (track is null)
            {
                error = $"{where}, track {i}: {trackError}";
                return null;
            }
            tracks.Add(track);
        }
        var events = new List<AnimationEvent>();
        AnimationEventData?[] eventData = data.Events ?? Array.Empty<AnimationEventData>();
        for (int i = 0; i < eventData.Length; i++)
        {
            AnimationEventData? e = eventData[i];
            // Create also refuses an event without an operation, but checking here lets the
            // message give the event's index. The time is not checked here, since Create compares
            // it with the clip's length.
            if (e is null || string.IsNullOrEmpty(e.Operation))
            {
                error = $"{where}, event {i}: no operation named";
                return null;
            }
            if (!TryReadArgument(e.Argument, out object? argument))
            {
                error = $"{where}, event {i} ('{e.Operation}'): the argument must be nothing, a number, true/false or a text";
                return null;
            }
            events.Add(new AnimationEvent(e.Time, e.Operation, argument));
        }
        // Create checks the name, length, event times and doubled bindings, and sorts the events.
        // Its messages already name the clip, so they go out without the prefix.
        AnimationClip? clip = AnimationClip.Create(data.Name, data.Length, data.Loop, tracks, events, out string? clipError);
        error = clip is null ? clipError : null;
        return clip;
    }

    /// <summary>
    /// Returns null with an error that does not say which track it was, as ReadClip adds the index.
    /// Key times are copied as given and go to AnimationTrack.Create.
    /// </summary>
    private static AnimationTrack? ReadTrack(AnimationTrackData? data, out string? error)
    {
        if (data is null)
        {
            error = "the track is empty";
            return null;
        }
        if (string.IsNullOrEmpty(data.Property))
        {
            error = "no property named";
            return null;
        }
        AnimationTargetKind target;
        if (data.Target is null)
        {
            // Without a stated target, a named component decides first, so "Active" on a component
            // stays a component property. Only then does "Active" mean the object's flag, and
            // everything else goes to the node.
            target = data.Component is not null ? AnimationTargetKind.Component
                : data.Property == AnimatedPropertyNames.Active ? AnimationTargetKind.Object
                : AnimationTargetKind.Node;
        }
        else if (!Enum.TryParse(data.Target, ignoreCase: true, out target) || !Enum.IsDefined(target))
        {
            // Enum.TryParse also takes numbers as text, so "7" parses and it is Enum.IsDefined
            // that turns it away.
            error = $"target '{data.Target}' is not Node, Object or Component";
            return null;
        }
        AnimationKeyData?[] keys = data.Keys ?? Array.Empty<AnimationKeyData>();
        if (keys.Length == 0)
        {
            error = $"'{data.Property}' has no keys";
            return null;
        }
        // The first key sets the width for the whole track. If that key or its value is missing
        // the width is 0, and the loop stops at key 0 on its null check.
        int width = keys[0]?.Value?.Length ?? 0;
        // Three numbers for a node's rotation are euler degrees, and four are taken as a
        // quaternion. A component property that happens to be called LocalRotation keeps its three
        // numbers.
        bool euler = target == AnimationTargetKind.Node && data.Property == AnimatedPropertyNames.LocalRotation && width == 3;
        int stored = euler ? 4 : width;
        var times = new float[keys.Length];
        // Values lie in one flat array, key after key. Two euler keys take 8 floats, with key 1 at
        // indices 4 to 7, although the data gave only 3 numbers each.
        var values = new float[keys.Length * stored];
        for (int i = 0; i < keys.Length; i++)
        {
            AnimationKeyData? key = keys[i];
            // Keys must match in width because each is written at a multiple of it. A shorter key
            // would leave zeros behind, and a longer one would run into its neighbour's place or
            // past the end.
            if (key?.Value is null || key.Value.Length != width)
            {
                error = $"'{data.Property}' key {i} has {key?.Value?.Length ?? 0} numbers where the first key has {width}";
                return null;
            }
            times[i] = key.Time;
            if (euler)
            {
                // Once converted, a key no longer knows how far it turned. Neighbours are joined
                // by the shorter arc, so 0 to 270 degrees about one axis plays as 90 degrees the
                // other way.
                Quaternion q = MathUtil.Euler(new Vector3(key.Value[0], key.Value[1], key.Value[2]));
                values[i * 4] = q.X;
                values[i * 4 + 1] = q.Y;
                values[i * 4 + 2] = q.Z;
                values[i * 4 + 3] = q.W;
            }
            else
            {
                // Here the stored width equals the data's width, so with 3 numbers per key, key 2
                // fills indices 6 to 8.
                key.Value.CopyTo(values, i * width);
            }
        }
        return AnimationTrack.Create(data.Path ?? string.Empty, target, data.Component, data.Property, stored, times, values, out error);
    }

    /// <summary>
    /// The controller is filled in as the data is read, and a fault at any point returns null, so
    /// callers never receive a half-filled one.
    /// </summary>
    internal static AnimatorController? ReadController(AnimatorControllerData? data, out string? error)
    {
        if (data is null)
        {
            error = "the controller is missing";
            return null;
        }
        // A controller without a name is accepted under a stock name, while a clip without one is
        // refused by Create.
        string name = string.IsNullOrEmpty(data.Name) ? "Controller" : data.Name;
        string where = $"controller '{name}'";
        var controller = new AnimatorController(name);

        AnimatorParameterData?[] parameters = data.Parameters ?? Array.Empty<AnimatorParameterData>();
        for (int i = 0; i < parameters.Length; i++)
        {
            AnimatorParameterData? p = parameters[i];
            if (p is null || string.IsNullOrEmpty(p.Name))
            {
                error = $"{where}, parameter {i}: no name";
                return null;
            }
            if (p.Kind is null || !Enum.TryParse(p.Kind, ignoreCase: true, out AnimatorParameterKind kind) || !Enum.IsDefined(kind))
            {
                error = $"{where}, parameter '{p.Name}': kind '{p.Kind}' is not Trigger, Bool or Float";
                return null;
            }
            if (!TryReadDefault(p.Default, kind, out float value))
            {
                error = $"{where}, parameter '{p.Name}': default '{p.Default}' does not suit a {kind}";
                return null;
            }
            if (controller.FindParameter(p.Name) is not null)
            {
                error = $"{where}: parameter '{p.Name}' is declared twice";
                return null;
            }
            if (!controller.TryAddParameter(p.Name, kind, value, out string? parameterError))
            {
                error = $"{where}: {parameterError}";
                return null;
            }
        }

        // Clips are found by exact, case-sensitive name, so "Run" and "run" are two clips. The
        // table lives only for this call. A clip that no state uses is still read and can still
        // fail the whole controller.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (AnimationClipData? clipData in data.Clips ?? Array.Empty<AnimationClipData>())
        {
            AnimationClip? clip = ReadClip(clipData, out string? clipError);
            if (clip is null)
            {
                // The clip's message already names the clip, so this gives "controller 'Hero',
                // clip 'Run', track 0: ...".
                error = $"{where}, {clipError}";
                return null;
            }
            if (!clips.TryAdd(clip.Name, clip))
            {
                error = $"{where}: clip '{clip.Name}' is listed twice";
                return null;
            }
        }

        AnimatorStateData?[] states = data.States ?? Array.Empty<AnimatorStateData>();
        if (states.Length == 0)
        {
            error = $"{where} has no states";
            return null;
        }
        foreach (AnimatorStateData? s in states)
        {
            if (s is null || string.IsNullOrEmpty(s.Name))
            {
                error = $"{where}: a state has no name";
                return null;
            }
            // The default state and the transitions refer to states by name, so a name must stand
            // for one state only.
            if (controller.FindState(s.Name) is not null)
            {
                error = $"{where}: state '{s.Name}' is listed twice";
                return null;
            }
            AnimationClip? clip = null;
            // A state with no clip name is added with a null clip, but a name that is not in the
            // list is an error.
            if (s.Clip is not null && !clips.TryGetValue(s.Clip, out clip))
            {
                error = $"{where}, state '{s.Name}': no clip '{s.Clip}' is listed";
                return null;
            }
            // Zero and negative speeds pass; only NaN and the infinities are refused.
            if (!float.IsFinite(s.Speed))
            {
                error = $"{where}, state '{s.Name}': speed is not a finite number";
                return null;
            }
            AnimatorState state = controller.AddState(s.Name, clip);
            state.Speed = s.Speed;
            if (s.SpeedParameter is not null)
            {
                // The parameters from the data are already in at this point, so their kinds and
                // defaults were set before a state asks for one by name.
                if (!controller.TryDeclare(s.SpeedParameter, AnimatorParameterKind.Float, out string? speedError))
                {
                    error = $"{where}, state '{s.Name}': {speedError}";
                    return null;
                }
                state.SpeedFollows(s.SpeedParameter);
            }
        }
        if (data.DefaultState is not null)
        {
            AnimatorState? defaultState = controller.FindState(data.DefaultState);
            if (defaultState is null)
            {
                error = $"{where}: default state '{data.DefaultState}' is not listed";
                return null;
            }
            controller.DefaultState = defaultState;
        }

        // Transitions need a second pass, because a state may lead to one listed after it. The
        // first pass returned on null or nameless entries and added the rest, so the lookup here
        // finds its state.
        foreach (AnimatorStateData? s in states)
        {
            AnimatorState source = controller.FindState(s!.Name)!;
            AnimatorTransitionData?[] transitions = s.Transitions ?? Array.Empty<AnimatorTransitionData>();
            for (int i = 0; i < transitions.Length; i++)
            {
                if (!TryAddTransition(controller, source, transitions[i], out string? transitionError))
                {
                    error = $"{where}, state '{s.Name}', transition {i}: {transitionError}";
                    return null;
                }
            }
        }
        AnimatorTransitionData?[] any = data.AnyStateTransitions ?? Array.Empty<AnimatorTransitionData>();
        for (int i = 0; i < any.Length; i++)
        {
            if (!TryAddTransition(controller, null, any[i], out string? transitionError))
            {
                error = $"{where}, transition {i} from any state: {transitionError}";
                return null;
            }
        }
        error = null;
        return controller;
    }

    /// <summary>
    /// A null source means a transition from any state. Everything is checked before the transition
    /// is made, so a refused one is not left on its state with only some of its conditions.
    /// </summary>
    private static bool TryAddTransition(AnimatorController controller, AnimatorState? source, AnimatorTransitionData? data, out string? error)
    {
        if (data is null || string.IsNullOrEmpty(data.To))
        {
            error = "no destination state named";
            return false;
        }
        AnimatorState? destination = controller.FindState(data.To);
        if (destination is null)
        {
            error = $"destination state '{data.To}' is not listed";
            return false;
        }
        // The finite check is needed beside the comparison, because NaN < 0 is false and would
        // pass. Zero is allowed.
        if (!float.IsFinite(data.Duration) || data.Duration < 0f)
        {
            error = $"duration {data.Duration} is not 0 or more seconds";
            return false;
        }
        // Exit time counts in clip lengths, not seconds: 0.5 on a 2 second clip is 1 second.
        // Values above 1 pass, and null leaves the exit time unset.
        if (data.ExitTime is { } exit && (!float.IsFinite(exit) || exit < 0f))
        {
            error = $"exit time {exit} is not 0 or more clip lengths";
            return false;
        }
        var conditions = new List<AnimatorCondition>();
        AnimatorConditionData?[] conditionData = data.Conditions ?? Array.Empty<AnimatorConditionData>();
        for (int i = 0; i < conditionData.Length; i++)
        {
            AnimatorConditionData? c = conditionData[i];
            if (c is null || string.IsNullOrEmpty(c.Parameter))
            {
                error = $"condition {i} names no parameter";
                return false;
            }
            if (c.Mode is null || !Enum.TryParse(c.Mode, ignoreCase: true, out AnimatorConditionMode mode) || !Enum.IsDefined(mode))
            {
                error = $"condition {i} on '{c.Parameter}': mode '{c.Mode}' is not Trigger, True, False, Greater, Less or Equals";
                return false;
            }
            // The threshold is checked whatever the mode, so a NaN is refused even on a True or
            // Trigger condition.
            if (!float.IsFinite(c.Threshold))
            {
                error = $"condition {i} on '{c.Parameter}': the threshold is not a finite number";
                return false;
            }
            var condition = new AnimatorCondition(c.Parameter, mode, c.Threshold);
            // The kind comes from the condition itself, so the data need not state it twice. A
            // refusal here ends the read.
            if (!controller.TryDeclare(c.Parameter, condition.ParameterKind, out string? kindError))
            {
                error = $"condition {i}: {kindError}";
                return false;
            }
            conditions.Add(condition);
        }
        AnimatorTransition transition = source is null ? controller.AddAnyStateTransition(destination) : source.AddTransition(destination);
        foreach (AnimatorCondition condition in conditions)
        {
            transition.AddCondition(condition);
        }
        if (data.ExitTime is { } exitTime)
        {
            transition.AtExitTime(exitTime);
        }
        transition.Blend(data.Duration).AllowTransitionToSelf(data.CanTransitionToSelf);
        error = null;
        return true;
    }

    /// <summary>
    /// Every kind of default ends up as one float, with flags as 1 or 0. A missing default succeeds
    /// with 0, and for a Trigger nothing but a missing one is accepted.
    /// </summary>
    private static bool TryReadDefault(object? value, AnimatorParameterKind kind, out float result)
    {
        result = 0f;
        if (value is JsonElement json)
        {
            // System.Text.Json fills an object-typed member with a JsonElement, so it is unpacked
            // into the plain values the switch below knows. Text, arrays and objects stay as they
            // are and fall through to the refusal.
            value = json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number => json.GetDouble(),
                JsonValueKind.Null or JsonValueKind.Undefined => null,
                _ => json,
            };
        }
        switch (value)
        {
            case null:
                return true;
            case bool flag when kind == AnimatorParameterKind.Bool:
                result = flag ? 1f : 0f;
                return true;
            case int or long or float or double when kind != AnimatorParameterKind.Trigger:
                // The pattern covers four boxed number types, so Convert brings them to one type.
                // A Bool takes only the numbers 0 and 1, so 0.5 is refused there but is fine for a
                // Float.
                double number = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
                if (!double.IsFinite(number) || (kind == AnimatorParameterKind.Bool && number is not (0 or 1)))
                {
                    return false;
                }
                result = (float)number;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Returns false for a value an event cannot carry. A null argument is a valid result and means
    /// the operation is called without one, so callers must go by the return value.
    /// </summary>
    private static bool TryReadArgument(object? value, out object? argument)
    {
        if (value is JsonElement json)
        {
            switch (json.ValueKind)
            {
                case JsonValueKind.Null or JsonValueKind.Undefined:
                    argument = null;
                    return true;
                case JsonValueKind.True or JsonValueKind.False:
                    argument = json.GetBoolean();
                    return true;
                case JsonValueKind.String:
                    argument = json.GetString();
                    return true;
                case JsonValueKind.Number:
                    // A number that fits an int stays whole, so 3 becomes an int, while 2.5 and
                    // 3000000000 become floats.
                    argument = json.TryGetInt32(out int whole) ? whole : (float)json.GetDouble();
                    return true;
                default:
                    argument = null;
                    return false;
            }
        }
        // Values that did not come from JSON keep their type, so a long, a double or an
        // enumeration value passes unchanged under the same test that Create applies.
        argument = value;
        return AnimationEvent.IsSimpleArgument(value);
    }
}
