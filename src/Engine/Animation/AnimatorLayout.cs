/*
 * Turns a controller's names and object references into index-based arrays once, so playback need
 * not look them up each frame. The constructor numbers parameters and states first, because the
 * speed lookup and Flatten translate through those numbers; SlotOf then gathers slots while each
 * state's tracks are walked. SpeedParameter, StateTransitions and TrackSlots share the index of
 * States. AnimatorController caches the instance and drops it in Touch, so Animator.Advance meets
 * a different reference and binds again.
 */
namespace Foamstrike.Engine.Animation;

/// <summary>
/// A controller flattened for playback: parameters, states and transitions by index, and one
/// binding slot per distinct animated property across all its clips. Shared by every animator
/// that plays the controller; made again when the controller changes.
/// </summary>
internal sealed class AnimatorLayout
{
    internal AnimatorLayout(AnimatorController controller, int version)
    {
        Controller = controller;
        Version = version;
        Parameters = controller.Parameters.ToArray();
        ParameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Parameters.Length; i++)
        {
            ParameterIndex[Parameters[i].Name] = i;
        }

        States = controller.States.ToArray();
        var stateIndex = new Dictionary<AnimatorState, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < States.Length; i++)
        {
            stateIndex[States[i]] = i;
        }
        // An index into States: the chosen default, else the first state, or -1 when the
        // controller has no states.
        DefaultState = controller.DefaultState is { } d && stateIndex.TryGetValue(d, out int di) ? di : (States.Length > 0 ? 0 : -1);

        SpeedParameter = new int[States.Length];
        StateTransitions = new Transition[States.Length][];
        TrackSlots = new int[States.Length][];
        var slots = new List<AnimationTrack>();
        for (int s = 0; s < States.Length; s++)
        {
            AnimatorState state = States[s];
            SpeedParameter[s] = state.SpeedParameter is { } sp && ParameterIndex.TryGetValue(sp, out int pi) ? pi : -1;
            StateTransitions[s] = Flatten(state.Transitions, stateIndex);
            AnimationClip? clip = state.Clip;
            // A state without a clip gets an empty map, so the loop below never touches the null
            // clip.
            int[] map = new int[clip?.Tracks.Count ?? 0];
            for (int t = 0; t < map.Length; t++)
            {
                // The slot list is shared by all states, so a property animated by several clips
                // keeps one number. If state 0 animates A and B and state 1 animates B and C, the
                // maps are [0, 1] and [1, 2], with three slots.
                map[t] = SlotOf(slots, clip!.Tracks[t]);
            }
            TrackSlots[s] = map;
        }
        AnyStateTransitions = Flatten(controller.AnyStateTransitions, stateIndex);
        Slots = slots.ToArray();
    }

    /// <summary>Numbers kept per slot, enough for a quaternion or a colour.</summary>
    internal const int SlotStride = 4;

    internal AnimatorController Controller { get; }

    internal int Version { get; }

    internal AnimatorParameter[] Parameters { get; }

    internal Dictionary<string, int> ParameterIndex { get; }

    internal AnimatorState[] States { get; }

    internal int DefaultState { get; }

    /// <summary>Per state, the parameter its speed follows, or -1.</summary>
    internal int[] SpeedParameter { get; }

    internal Transition[][] StateTransitions { get; }

    internal Transition[] AnyStateTransitions { get; }

    /// <summary>One track standing for each slot: its path, target, property and width.</summary>
    internal AnimationTrack[] Slots { get; }

    /// <summary>Per state, the slot of each of its clip's tracks.</summary>
    internal int[][] TrackSlots { get; }

    internal int FindState(string name)
    {
        for (int i = 0; i < States.Length; i++)
        {
            if (States[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Returns the first matching slot or appends the track as a new one. Width must match too,
    /// since the stored track speaks for every track mapped to its slot.
    /// </summary>
    private static int SlotOf(List<AnimationTrack> slots, AnimationTrack track)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            if (AnimationClip.SameBinding(slots[i], track) && slots[i].Width == track.Width)
            {
                return i;
            }
        }
        slots.Add(track);
        return slots.Count - 1;
    }

    /// <summary>
    /// Keeps the order of the list, which decides which transition wins when several hold.
    /// </summary>
    private Transition[] Flatten(IReadOnlyList<AnimatorTransition> transitions, Dictionary<AnimatorState, int> stateIndex)
    {
        var result = new Transition[transitions.Count];
        for (int i = 0; i < result.Length; i++)
        {
            AnimatorTransition t = transitions[i];
            int n = t.Conditions.Count;
            var parameters = new int[n];
            var modes = new AnimatorConditionMode[n];
            var thresholds = new float[n];
            var triggers = new List<int>();
            for (int c = 0; c < n; c++)
            {
                AnimatorCondition condition = t.Conditions[c];
                // The name is found because AddCondition declares the parameter before storing the
                // condition.
                parameters[c] = ParameterIndex[condition.Parameter];
                modes[c] = condition.Mode;
                thresholds[c] = condition.Threshold;
                if (condition.Mode == AnimatorConditionMode.Trigger)
                {
                    triggers.Add(parameters[c]);
                }
            }
            // A transition with a source state may always lead back to itself; only those from any
            // state depend on CanTransitionToSelf.
            result[i] = new Transition(stateIndex[t.Destination], parameters, modes, thresholds, triggers.ToArray(),
                t.HasExitTime, t.ExitTime, t.Duration, t.CanTransitionToSelf || t.Source is not null);
        }
        return result;
    }

    /// <summary>
    /// Parameters, Modes and Thresholds are parallel, one entry per condition; Triggers repeats the
    /// parameter indices of the trigger conditions, those to consume when it is taken.
    /// </summary>
    internal sealed record Transition(int Destination, int[] Parameters, AnimatorConditionMode[] Modes, float[] Thresholds,
        int[] Triggers, bool HasExitTime, float ExitTime, float Duration, bool CanTransitionToSelf);
}
