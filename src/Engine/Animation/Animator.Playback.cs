/*
 * Plays an animator's states by binding clips to live scene objects and then advancing them frame
 * by frame. Bind must run first: it maps the layout's parameters, finds each slot's target,
 * resolves clip events and chooses the starting state. Step then moves the clock, fires passed
 * events, advances a running blend, tries transitions and writes the pose, in that order. The
 * state index, its clock and a generation counter are shared throughout; the counter changes on
 * every state entry, which is how Step learns that an event handler jumped elsewhere. Parameter
 * values are kept apart from the layout, so they can be set before binding and survive a rebind.
 */
using System.Numerics;
using System.Reflection;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>More loops than this in one frame skip their events (a clip far too short for its speed).</summary>
    private const int _maxLoopsPerFrame = 256;

    /// <summary>
    /// Absolute, not relative, and used by Holds for equality conditions. With a threshold of 2, a
    /// value of 2.000005 matches; above 128 neighbouring floats are more than this apart, so only
    /// an exact match passes.
    /// </summary>
    private const float _equalsTolerance = 1e-5f;

    /// <summary>An empty state counts as this long for exit times and normalized time.</summary>
    private const float _emptyStateLength = 1f;

    /// <summary>Everything one animator owns while playing: parameter values, playback, bindings.</summary>
    private sealed class RuntimeState
    {
        // Parameters by name; names the controller does not declare are kept too.
        private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
        /// <summary>
        /// Parallel to _kinds and indexed through _parameterIndex. Only the first _parameterCount
        /// entries are in use, and Add doubles both arrays together.
        /// </summary>
        private float[] _values = new float[8];
        private AnimatorParameterKind[] _kinds = new AnimatorParameterKind[8];
        private int _parameterCount;
        /// <summary>
        /// Kept with the version below so that SyncParameters can tell a different controller, or
        /// the same one changed in place, from one already handled.
        /// </summary>
        private AnimatorController? _syncedController;
        private int _syncedVersion = -1;

        // Per controller parameter, its index in the values above.
        private int[] _parameterMap = Array.Empty<int>();

        /// <summary>
        /// Index into Layout.States. Negative means there is no state to play, and Step then does
        /// nothing.
        /// </summary>
        private int _state = -1;
        /// <summary>
        /// Seconds since the state began, never wrapped at a loop and not capped at the clip's end.
        /// Exit times and event loops are counted from it; LocalTime folds it into the clip only
        /// for sampling. It can go below zero when a looping state plays backward.
        /// </summary>
        private double _time;
        /// <summary>
        /// Raised each time a state is entered, even when the same state is entered again, so a
        /// comparison catches jumps that _state alone would not show.
        /// </summary>
        private int _generation;
        /// <summary>
        /// Name asked for by Play, held until a layout can turn it into an index; EnterPending
        /// clears it.
        /// </summary>
        private string? _pendingState;
        /// <summary>
        /// Counted in state lengths, not seconds, because the length is read only on entry.
        /// </summary>
        private float _pendingTime;

        // Per slot: what it writes to, its last written value, the pose a blend starts from.
        private Node?[] _nodes = Array.Empty<Node?>();
        /// <summary>
        /// The same object as in _propertyComponents, seen through its interface; the other array
        /// is there for the destroyed check and the type name.
        /// </summary>
        private IAnimatedProperties?[] _properties = Array.Empty<IAnimatedProperties?>();
        private Component?[] _propertyComponents = Array.Empty<Component?>();
        /// <summary>
        /// False when the target was not found or has refused the property; ApplyPose passes over
        /// such slots.
        /// </summary>
        private bool[] _slotUsable = Array.Empty<bool>();
        /// <summary>
        /// True once _current holds a real value for the slot. Without one there is nothing to
        /// blend from, so the first sample is written as it is.
        /// </summary>
        private bool[] _known = Array.Empty<bool>();
        /// <summary>
        /// SlotStride floats per slot, of which a track uses the first Width. Slot s starts at s *
        /// SlotStride, here and in _from.
        /// </summary>
        private float[] _current = Array.Empty<float>();
        private float[] _from = Array.Empty<float>();

        // Per state, per clip event: the operations it calls.
        private BoundEvent[][] _events = Array.Empty<BoundEvent[]>();

        /// <summary>
        /// A template hands over its parameter names, kinds and present values only. State, clock
        /// and bindings start empty, since they belong to the template's own objects.
        /// </summary>
        internal RuntimeState(Animator owner, RuntimeState? template)
        {
            Owner = owner;
            if (template is null)
            {
                return;
            }
            foreach (KeyValuePair<string, int> pair in template._parameterIndex)
            {
                Add(pair.Key, template._kinds[pair.Value], template._values[pair.Value]);
            }
        }

        internal Animator Owner { get; }

        /// <summary>
        /// Null until the first Bind; code that reads state before then answers from the controller
        /// instead.
        /// </summary>
        internal AnimatorLayout? Layout { get; private set; }

        internal bool RebindRequested { get; set; }

        internal bool InTransition { get; private set; }

        /// <summary>
        /// Seconds into the blend. Together with BlendDuration it has meaning only while
        /// InTransition is true.
        /// </summary>
        internal float BlendElapsed { get; private set; }

        internal float BlendDuration { get; private set; }

        // ---- Parameters ----

        /// <summary>Declares the controller's parameters with their defaults, keeping values already set.</summary>
        internal void SyncParameters(Animator animator, AnimatorController? controller)
        {
            // The version test lets this be called often at little cost and still pick up
            // parameters added to the same controller.
            if (ReferenceEquals(controller, _syncedController) && (controller is null || controller.Version == _syncedVersion))
            {
                return;
            }
            _syncedController = controller;
            _syncedVersion = controller?.Version ?? -1;
            if (controller is null)
            {
                return;
            }
            foreach (AnimatorParameter p in controller.Parameters)
            {
                if (_parameterIndex.TryGetValue(p.Name, out int i))
                {
                    // Only the kind follows the controller; the value stays, so one set before the
                    // controller arrived wins over the default.
                    _kinds[i] = p.Kind;
                }
                else
                {
                    Add(p.Name, p.Kind, p.DefaultValue);
                }
            }
        }

        internal void Set(string name, AnimatorParameterKind kind, float value)
        {
            // For a name already present the value is stored and the kind argument is ignored. An
            // unknown name is added as well, with a warning only when a controller is synced and
            // the owner is attached, so a later controller that declares it finds the value.
            if (!_parameterIndex.TryGetValue(name, out int i))
            {
                if (_syncedController is not null && Owner.IsAttached)
                {
                    Owner.Host.Log.Warning($"Animator on '{Owner.SceneObject.Path}': controller '{_syncedController.Name}' has no parameter '{name}'.");
                }
                i = Add(name, kind, 0f);
            }
            _values[i] = value;
        }

        /// <summary>
        /// An unknown name reads as 0, which is also what an unset flag or trigger holds.
        /// </summary>
        internal float Get(string name) => _parameterIndex.TryGetValue(name, out int i) ? _values[i] : 0f;

        /// <summary>
        /// The caller must have checked that the name is absent: a second Add would point the name
        /// at a new entry and lose the earlier value.
        /// </summary>
        private int Add(string name, AnimatorParameterKind kind, float value)
        {
            if (_parameterCount == _values.Length)
            {
                Array.Resize(ref _values, _values.Length * 2);
                Array.Resize(ref _kinds, _kinds.Length * 2);
            }
            int i = _parameterCount++;
            _parameterIndex[name] = i;
            _values[i] = value;
            _kinds[i] = kind;
            return i;
        }

        // ---- Read-back and jumps ----

        internal string? CurrentStateName(Animator animator)
        {
            // Before binding, the answer is the state that playback would start in: the pending
            // one, else the controller's default.
            if (Layout is not null && _state >= 0)
            {
                return Layout.States[_state].Name;
            }
            return _pendingState ?? animator._controller?.DefaultState?.Name;
        }

        internal AnimatorStateInfo StateInfo(Animator animator)
        {
            AnimatorLayout? layout = Layout;
            if (layout is null || _state < 0)
            {
                // Nothing is bound yet, so the info is foretold from the controller. The speed
                // here leaves out the parameter multiplier, because that needs the layout's
                // parameter map.
                AnimatorState? waiting = _pendingState is not null ? animator._controller?.FindState(_pendingState) : animator._controller?.DefaultState;
                if (waiting is null)
                {
                    return new AnimatorStateInfo(string.Empty, 0f, 0f, false, 0f);
                }
                float waitingLength = waiting.Clip?.Length ?? _emptyStateLength;
                return new AnimatorStateInfo(waiting.Name, _pendingState is not null ? _pendingTime : 0f, waitingLength, waiting.IsLooping, waiting.Speed);
            }
            AnimatorState state = layout.States[_state];
            float length = state.Clip?.Length ?? _emptyStateLength;
            // The normalized time is not wrapped: 5 s into a looping 2 s clip gives 2.5, the whole
            // part counting finished loops.
            return new AnimatorStateInfo(state.Name, (float)(_time / length), length, state.IsLooping, state.Speed * Multiplier(layout, _state));
        }

        internal void Play(Animator animator, string stateName, float normalizedTime)
        {
            // NaN or an infinity would otherwise reach _time and stay there through every later
            // addition.
            if (!float.IsFinite(normalizedTime))
            {
                normalizedTime = 0f;
            }
            // An unknown name leaves both the playing state and any earlier pending request
            // untouched.
            if (animator._controller?.FindState(stateName) is null)
            {
                if (animator.IsAttached)
                {
                    animator.Host.Log.Warning($"Animator on '{animator.SceneObject.Path}': no state '{stateName}' to play.");
                }
                return;
            }
            _pendingState = stateName;
            _pendingTime = normalizedTime;
            // The jump happens at once only if the bound layout was built from the controller now
            // set. Otherwise the request waits for Bind, because indices of another controller's
            // layout would not fit.
            if (Layout is not null && ReferenceEquals(Layout.Controller, animator._controller))
            {
                EnterPending(Layout);
            }
        }

        private void EnterPending(AnimatorLayout layout)
        {
            int index = layout.FindState(_pendingState!);
            // Cleared before the index is checked, so a name the layout lacks is dropped instead
            // of being tried again at the next Bind.
            _pendingState = null;
            if (index < 0)
            {
                return;
            }
            _state = index;
            _time = Math.Max(0f, _pendingTime) * (layout.States[index].Clip?.Length ?? _emptyStateLength);
            // A jump cuts any running blend, and the new generation tells a Step in progress to
            // stop.
            InTransition = false;
            _generation++;
        }

        // ---- Binding ----

        internal void Bind(Animator animator, AnimatorLayout layout)
        {
            // The same controller, changed or rebound, keeps playing its state; another one starts afresh.
            string? keepState = Layout is not null && _state >= 0 && ReferenceEquals(Layout.Controller, layout.Controller)
                ? Layout.States[_state].Name
                : null;
            // Replaced only after keepState was read, since that name comes from the old layout
            // and its index may mean another state in the new one.
            Layout = layout;
            RebindRequested = false;
            SyncParameters(animator, layout.Controller);

            // Conditions and speeds use layout parameter indices; this map turns them into entries
            // of _values without a name lookup each frame.
            _parameterMap = new int[layout.Parameters.Length];
            for (int i = 0; i < _parameterMap.Length; i++)
            {
                AnimatorParameter p = layout.Parameters[i];
                _parameterMap[i] = _parameterIndex.TryGetValue(p.Name, out int index) ? index : Add(p.Name, p.Kind, p.DefaultValue);
            }

            // Must come before a state is entered or kept: it allocates the slot arrays that
            // ApplyPose uses for whichever state follows.
            BindSlots(animator, layout);
            BindEvents(animator, layout);

            // Start where asked, else where it was, else at the default state.
            if (_pendingState is not null)
            {
                EnterPending(layout);
            }
            else
            {
                // The state is looked up again by name because its index may have moved. If it is
                // gone, playback starts afresh at the default.
                int kept = keepState is not null ? layout.FindState(keepState) : -1;
                if (kept < 0)
                {
                    _state = layout.DefaultState;
                    _time = 0;
                    InTransition = false;
                    _generation++;
                }
                else
                {
                    // The clock and generation are left alone, so the clip carries on from the
                    // same second after a rebind.
                    _state = kept;
                }
            }
        }

        private void BindSlots(Animator animator, AnimatorLayout layout)
        {
            int n = layout.Slots.Length;
            _nodes = new Node?[n];
            _properties = new IAnimatedProperties?[n];
            _propertyComponents = new Component?[n];
            _slotUsable = new bool[n];
            _known = new bool[n];
            _current = new float[n * AnimatorLayout.SlotStride];
            _from = new float[n * AnimatorLayout.SlotStride];
            // The arrays holding the pose to blend from have just been replaced, so a running
            // blend cannot go on and the state shows at full weight.
            InTransition = false;
            Node root = animator.Node;
            for (int s = 0; s < n; s++)
            {
                AnimationTrack track = layout.Slots[s];
                Node? node = track.Path.Length == 0 ? root : root.Find(track.Path);
                if (node is null)
                {
                    animator.Host.Log.Warning($"Animator on '{animator.SceneObject.Path}' (controller '{layout.Controller.Name}'): no object at path '{track.Path}' for '{track.Property}'.");
                    // The slot stays unusable, which costs only this one property; the other slots
                    // still bind and play.
                    continue;
                }
                Span<float> value = _current.AsSpan(s * AnimatorLayout.SlotStride, AnimatorLayout.SlotStride);
                if (track.Target == AnimationTargetKind.Component)
                {
                    Component? found = FindAnimatedComponent(node.SceneObject, track.ComponentType!);
                    if (found is null)
                    {
                        animator.Host.Log.Warning($"Animator on '{animator.SceneObject.Path}' (controller '{layout.Controller.Name}'): '{node.SceneObject.Path}' has no animatable component '{track.ComponentType}' for '{track.Property}'.");
                        continue;
                    }
                    _propertyComponents[s] = found;
                    _properties[s] = (IAnimatedProperties)found;
                    // Reads the present value as the start for a first blend. A failed read does
                    // not bar the slot: it stays usable, and its first sample is written
                    // unblended.
                    _known[s] = ((IAnimatedProperties)found).TryGetAnimatedProperty(track.Property, value);
                }
                else
                {
                    _nodes[s] = node;
                    // Seeds the slot with what the scene shows now, so a blend can start from it
                    // even if no clip has yet written this property.
                    ReadNode(node, track, value);
                    _known[s] = true;
                }
                _slotUsable[s] = true;
            }
        }

        /// <summary>
        /// Returns the first match in component order, so with two components of the same type only
        /// the earlier one is animated. The name must match the runtime type exactly; a base type's
        /// name finds nothing.
        /// </summary>
        private static Component? FindAnimatedComponent(SceneObject obj, string typeName)
        {
            foreach (Component c in obj.Components)
            {
                if (c is IAnimatedProperties && !c.IsDestroyed)
                {
                    Type type = c.GetType();
                    if (type.Name == typeName || type.FullName == typeName)
                    {
                        return c;
                    }
                }
            }
            return null;
        }

        private static void ReadNode(Node node, AnimationTrack track, Span<float> value)
        {
            if (track.Target == AnimationTargetKind.Object)
            {
                // The object's own flag is read, not whether its parents are active, because that
                // flag is what SetActive changes.
                value[0] = node.SceneObject.ActiveSelf ? 1f : 0f;
                return;
            }
            switch (track.Property)
            {
                case AnimatedPropertyNames.LocalPosition:
                    Write3(node.LocalPosition, value);
                    break;
                case AnimatedPropertyNames.LocalScale:
                    Write3(node.LocalScale, value);
                    break;
                // Rotation is the only property left here, as AnimationTrack.Create accepts just
                // three for a node.
                default:
                    Quaternion q = node.LocalRotation;
                    value[0] = q.X;
                    value[1] = q.Y;
                    value[2] = q.Z;
                    value[3] = q.W;
                    break;
            }
        }

        private static void Write3(Vector3 v, Span<float> value)
        {
            value[0] = v.X;
            value[1] = v.Y;
            value[2] = v.Z;
        }

        private void BindEvents(Animator animator, AnimatorLayout layout)
        {
            // Each inner array runs parallel to its clip's Events, so index e means the same event
            // in both; FireEvents relies on this.
            _events = new BoundEvent[layout.States.Length][];
            var byClip = new Dictionary<AnimationClip, BoundEvent[]>(ReferenceEqualityComparer.Instance);
            for (int s = 0; s < layout.States.Length; s++)
            {
                AnimationClip? clip = layout.States[s].Clip;
                if (clip is null || clip.Events.Count == 0)
                {
                    _events[s] = Array.Empty<BoundEvent>();
                    continue;
                }
                // States that share a clip share one bound array, so its events are resolved, and
                // any refusal logged, once per Bind.
                if (!byClip.TryGetValue(clip, out BoundEvent[]? bound))
                {
                    bound = new BoundEvent[clip.Events.Count];
                    for (int e = 0; e < bound.Length; e++)
                    {
                        bound[e] = BindEvent(animator, layout, clip, clip.Events[e]);
                    }
                    byClip[clip] = bound;
                }
                _events[s] = bound;
            }
        }

        // Every component on the animator's object that offers the operation gets the call.
        private static BoundEvent BindEvent(Animator animator, AnimatorLayout layout, AnimationClip clip, AnimationEvent animationEvent)
        {
            var calls = new List<BoundCall>();
            string? reason = null;
            foreach (Component c in animator.SceneObject.Components)
            {
                if (c.IsDestroyed)
                {
                    continue;
                }
                Type type = c.GetType();
                if (!CallableOperations.TryBind(c, animationEvent.Operation, animationEvent.Argument, out BoundCall? call, out string? error))
                {
                    // Keeps the first telling reason: a method of that name exists but could not
                    // be bound. It is reported only if no component takes the call.
                    if (reason is null && HasMethodNamed(type, animationEvent.Operation))
                    {
                        reason = $"'{type.Name}.{animationEvent.Operation}' is not marked callable or {error}";
                    }
                    continue;
                }
                calls.Add(call!);
            }
            if (calls.Count == 0)
            {
                reason ??= $"no component on the object has an operation '{animationEvent.Operation}'";
                animator.Host.Log.Error($"Animation event '{animationEvent.Operation}' at {animationEvent.Time} s of clip '{clip.Name}' (controller '{layout.Controller.Name}') on '{animator.SceneObject.Path}' is refused: {reason}.");
            }
            // A refused event is still returned, with no calls, so later events keep their index
            // and the mark passes silently.
            return new BoundEvent(calls.ToArray());
        }

        private static bool HasMethodNamed(Type type, string name)
        {
            // Non-public methods are searched too, so a method that is merely private is reported
            // as such and not as missing. Private methods of base classes are not returned by this
            // lookup.
            foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name == name)
                {
                    return true;
                }
            }
            return false;
        }

        // ---- One frame ----

        internal void Step(Animator animator, AnimatorLayout layout, float deltaTime)
        {
            if (_state < 0)
            {
                return;
            }
            // Remembered before any handler runs, so a jump made by one can be told from the state
            // this frame began with.
            int generation = _generation;
            AnimatorState state = layout.States[_state];
            AnimationClip? clip = state.Clip;
            // All speeds multiply, and a negative product plays backward. For example 0.02 s at
            // animator speed 1, state speed 2 and multiplier 0.5 advances 0.02 s.
            double delta = (double)deltaTime * animator._speed * state.Speed * Multiplier(layout, _state);
            double previous = _time;
            double now = previous + delta;
            // Backward play of a state that does not loop stops at its start. The far end has no
            // such stop, so time keeps growing and exit times beyond 1 can be reached.
            if (now < 0 && !state.IsLooping)
            {
                now = 0;
            }
            // Stored before events fire: handlers read the new time, and a jump they make sets
            // _time without being overwritten afterwards.
            _time = now;

            if (clip is not null && !FireEvents(animator, clip, _events[_state], previous, now, generation))
            {
                // An event switched the animator off or made it jump: this frame's playback ends there.
                return;
            }

            if (InTransition)
            {
                // The blend follows the animator's speed but not the state's. Running backward
                // holds it still, since the factor is kept from going below 0.
                BlendElapsed += deltaTime * MathF.Max(0f, animator._speed);
                if (BlendElapsed >= BlendDuration)
                {
                    InTransition = false;
                }
            }

            float length = clip?.Length ?? _emptyStateLength;
            // Both ends of the frame's stretch are passed in state lengths, the unit of exit
            // times.
            AnimatorLayout.Transition? taken = FindTransition(layout, previous / length, now / length, state.IsLooping);
            if (taken is not null)
            {
                // ApplyPose then shows the new state at time 0. With a blend the weight is still
                // 0, so blended slots keep the old pose for this frame.
                Take(taken);
            }
            ApplyPose(animator, layout);
        }

        private float Multiplier(AnimatorLayout layout, int state)
        {
            int p = layout.SpeedParameter[state];
            // A state without a speed parameter has a negative index and runs at factor 1.
            return p < 0 ? 1f : _values[_parameterMap[p]];
        }

        /// <summary>
        /// Fires each event whose mark this frame's stretch of time passed: [from, to) going forward,
        /// once per loop on a looping clip, and a mark at the very end of a clip that does not loop.
        /// </summary>
        private bool FireEvents(Animator animator, AnimationClip clip, BoundEvent[] events, double from, double to, int generation)
        {
            if (events.Length == 0 || from == to)
            {
                return true;
            }
            IReadOnlyList<AnimationEvent> marks = clip.Events;
            double length = clip.Length;
            bool forward = to > from;
            // Ordered bounds let one set of comparisons serve both directions; only which end is
            // included differs.
            double lo = forward ? from : to;
            double hi = forward ? to : from;
            if (!clip.IsLooping)
            {
                // Time runs on past the end, so without this exit the mark at the end would fire
                // again on each later frame.
                if (forward && lo >= length)
                {
                    return true;
                }
                for (int step = 0; step < events.Length; step++)
                {
                    // Going backward the list is walked from its last mark to its first.
                    int e = forward ? step : events.Length - 1 - step;
                    double mark = marks[e].Time;
                    // The extra clause catches a frame that ends exactly on the clip's end: with
                    // length 1, stretch 0.9 to 1 and a mark at 1, mark < hi fails but the mark
                    // still fires. Backward the stretch is (lo, hi], so a mark on the point just
                    // left fires and one on the point reached does not.
                    bool passed = forward
                        ? mark >= lo && (mark < hi || (hi >= length && mark <= length))
                        : mark > lo && mark <= hi;
                    if (passed && !Fire(animator, events[e], generation))
                    {
                        return false;
                    }
                }
                return true;
            }
            // Floor, not truncation, so times below zero land in loop -1. With a 2 s clip and a
            // stretch of 1.9 to 4.1 the loops are 0 to 2; a mark at 0.5 is tried at 0.5, 2.5 and
            // 4.5, and only 2.5 fires.
            long firstLoop = (long)Math.Floor(lo / length);
            long lastLoop = (long)Math.Floor(hi / length);
            if (lastLoop - firstLoop > _maxLoopsPerFrame)
            {
                // Keeps the highest-numbered loops, at most 257 counting both ends, which bounds
                // the work of one frame.
                firstLoop = lastLoop - _maxLoopsPerFrame;
            }
            for (long k = 0; k <= lastLoop - firstLoop; k++)
            {
                long loop = forward ? firstLoop + k : lastLoop - k;
                for (int step = 0; step < events.Length; step++)
                {
                    int e = forward ? step : events.Length - 1 - step;
                    double mark = loop * length + marks[e].Time;
                    // One end is left out so that a point shared by two frames counts once: a mark
                    // where one frame ends fires in the next frame, which starts there.
                    bool passed = forward ? mark >= lo && mark < hi : mark > lo && mark <= hi;
                    if (passed && !Fire(animator, events[e], generation))
                    {
                        return false;
                    }
                }
            }
            return true;
        }

        private bool Fire(Animator animator, BoundEvent bound, int generation)
        {
            for (int i = 0; i < bound.Calls.Length; i++)
            {
                BoundCall call = bound.Calls[i];
                // Checked at each call because an earlier handler may have destroyed this
                // component since binding.
                if (call.Target.IsDestroyed)
                {
                    continue;
                }
                call.Invoke();
                // Tested after every call, as any handler may switch the animator off, enter a
                // state or replace its runtime. The remaining calls and marks of this frame are
                // then dropped.
                if (!animator.IsLive || generation != _generation || !ReferenceEquals(animator._runtime, this))
                {
                    return false;
                }
            }
            return true;
        }

        private AnimatorLayout.Transition? FindTransition(AnimatorLayout layout, double previous, double now, bool looping)
        {
            // Any-state transitions come first and work during a blend too; the first in the list
            // that holds wins. One leading back to the current state needs CanTransitionToSelf, or
            // it could restart that state while its conditions stay true.
            foreach (AnimatorLayout.Transition t in layout.AnyStateTransitions)
            {
                if ((t.CanTransitionToSelf || t.Destination != _state) && Holds(t, previous, now, looping))
                {
                    return t;
                }
            }
            // The current state's own transitions wait until the blend into it has finished.
            if (InTransition)
            {
                return null;
            }
            foreach (AnimatorLayout.Transition t in layout.StateTransitions[_state])
            {
                if (Holds(t, previous, now, looping))
                {
                    return t;
                }
            }
            return null;
        }

        private bool Holds(AnimatorLayout.Transition t, double previous, double now, bool looping)
        {
            if (t.HasExitTime)
            {
                double exit = t.ExitTime;
                // Below 1 on a looping state, the exit is a moment that returns each loop and must
                // be crossed in this very frame. With exit 0.75, a stretch of 2.7 to 2.8 gives k =
                // 2 and 2.75 is crossed; 2.8 to 2.9 gives k = 3 and 3.75 is not.
                if (looping && exit < 1)
                {
                    // The mark of some loop, exit + k, lies in [previous, now).
                    double k = Math.Max(0, Math.Ceiling(previous - exit));
                    if (!(k + exit < now))
                    {
                        return false;
                    }
                }
                else if (now < exit)
                {
                    return false;
                }
            }
            // Every condition must hold; with none, the exit time alone decides.
            for (int c = 0; c < t.Parameters.Length; c++)
            {
                float v = _values[_parameterMap[t.Parameters[c]]];
                float threshold = t.Thresholds[c];
                // A trigger is tested just like a true flag. The difference comes in Take, which
                // sets it back to 0.
                bool ok = t.Modes[c] switch
                {
                    AnimatorConditionMode.Trigger or AnimatorConditionMode.True => v != 0f,
                    AnimatorConditionMode.False => v == 0f,
                    AnimatorConditionMode.Greater => v > threshold,
                    AnimatorConditionMode.Less => v < threshold,
                    _ => MathF.Abs(v - threshold) <= _equalsTolerance,
                };
                if (!ok)
                {
                    return false;
                }
            }
            return true;
        }

        private void Take(AnimatorLayout.Transition t)
        {
            // Triggers are used up only by the transition taken; a trigger tested by one that
            // failed stays set for later frames.
            foreach (int trigger in t.Triggers)
            {
                _values[_parameterMap[trigger]] = 0f;
            }
            if (t.Duration > 0f)
            {
                // Blend from what is shown now, also when an earlier blend is under way.
                Array.Copy(_current, _from, _current.Length);
                InTransition = true;
                BlendElapsed = 0f;
                // Above zero in this branch, so ApplyPose can divide by it.
                BlendDuration = t.Duration;
            }
            else
            {
                InTransition = false;
            }
            _state = t.Destination;
            // The time by which the frame overshot the exit is not carried into the new state.
            _time = 0;
            _generation++;
        }

        private void ApplyPose(Animator animator, AnimatorLayout layout)
        {
            AnimationClip? clip = layout.States[_state].Clip;
            // A state without a clip writes nothing, so its targets keep the last values they were
            // given.
            if (clip is null)
            {
                return;
            }
            float time = LocalTime(clip, _time);
            float weight = InTransition ? Math.Clamp(BlendElapsed / BlendDuration, 0f, 1f) : 1f;
            int[] slots = layout.TrackSlots[_state];
            // Taken once outside the loop, so the stack does not grow with each track. It is wide
            // enough for any slot, and only the first Width numbers are read.
            Span<float> sample = stackalloc float[AnimatorLayout.SlotStride];
            for (int i = 0; i < slots.Length; i++)
            {
                int slot = slots[i];
                if (!_slotUsable[slot])
                {
                    continue;
                }
                // TrackSlots for the state runs parallel to the clip's tracks: entry i is the slot
                // that track i writes.
                AnimationTrack track = clip.Tracks[i];
                track.Sample(time, sample);
                int offset = slot * AnimatorLayout.SlotStride;
                Span<float> value = _current.AsSpan(offset, track.Width);
                // A stepped flag has no in-between, so it changes at the start of a blend. The
                // blend reads _from, not _current, which is being overwritten here.
                if (weight < 1f && _known[slot] && !track.IsStep)
                {
                    Blend(track, _from.AsSpan(offset, track.Width), sample, weight, value);
                }
                else
                {
                    sample[..track.Width].CopyTo(value);
                }
                _known[slot] = true;
                Write(animator, layout, slot, track, value);
            }
        }

        private static float LocalTime(AnimationClip clip, double time)
        {
            double length = clip.Length;
            if (clip.IsLooping)
            {
                // The remainder keeps the sign of the time, so -0.3 in a 2 s clip gives -0.3 and
                // is moved to 1.7. A time of exactly 2 gives 0.
                double t = time % length;
                return (float)(t < 0 ? t + length : t);
            }
            return (float)Math.Clamp(time, 0, length);
        }

        private static void Blend(AnimationTrack track, ReadOnlySpan<float> from, ReadOnlySpan<float> to, float weight, Span<float> result)
        {
            if (track.IsRotation)
            {
                var a = new Quaternion(from[0], from[1], from[2], from[3]);
                var b = new Quaternion(to[0], to[1], to[2], to[3]);
                // Normalized again so that rounding does not leave a rotation that is not of unit
                // length.
                Quaternion q = Quaternion.Normalize(Quaternion.Slerp(a, b, weight));
                result[0] = q.X;
                result[1] = q.Y;
                result[2] = q.Z;
                result[3] = q.W;
                return;
            }
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = from[i] + (to[i] - from[i]) * weight;
            }
        }

        private void Write(Animator animator, AnimatorLayout layout, int slot, AnimationTrack track, ReadOnlySpan<float> value)
        {
            if (track.Target == AnimationTargetKind.Component)
            {
                Component? component = _propertyComponents[slot];
                // A destroyed target is skipped without a message, as objects may go away while
                // the clip plays.
                if (component is null || component.IsDestroyed)
                {
                    return;
                }
                if (!_properties[slot]!.SetAnimatedProperty(track.Property, value))
                {
                    // Switched off until the next Bind makes the array anew, so the error is
                    // logged once and not every frame.
                    _slotUsable[slot] = false;
                    animator.Host.Log.Error($"Animator on '{animator.SceneObject.Path}' (controller '{layout.Controller.Name}'): '{component.GetType().Name}' has no animated property '{track.Property}'.");
                }
                return;
            }
            Node node = _nodes[slot]!;
            if (node.SceneObject.IsDestroyed)
            {
                return;
            }
            if (track.Target == AnimationTargetKind.Object)
            {
                // The track holds a number, so 0.5 and above counts as on.
                node.SceneObject.SetActive(value[0] >= 0.5f);
                return;
            }
            switch (track.Property)
            {
                case AnimatedPropertyNames.LocalPosition:
                    node.LocalPosition = new Vector3(value[0], value[1], value[2]);
                    break;
                case AnimatedPropertyNames.LocalScale:
                    node.LocalScale = new Vector3(value[0], value[1], value[2]);
                    break;
                default:
                    node.LocalRotation = new Quaternion(value[0], value[1], value[2], value[3]);
                    break;
            }
        }
    }

    /// <summary>The operations one clip event calls, resolved when the animator binds.</summary>
    // Every component on the animator's object that offers the operation, each call bound once.
    private sealed record BoundEvent(BoundCall[] Calls);
}
