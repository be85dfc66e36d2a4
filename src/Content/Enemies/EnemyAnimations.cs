/*
 * Builds the animation graph that both kinds of enemy use. Build declares the parameters, makes a
 * state for each clip, then joins the states with transitions driven by bools and triggers named
 * in the combat controllers. Clips are put together in ClipKeys, which prefixes bone paths with
 * the model's name and, on its own Build, keys each listed limb the clip left out to zero
 * rotation. The run and attack clips also carry events that name combat controller methods, so
 * clip time sets when those fire. Death clips take their poses from EnemyPoses, one for each death
 * trigger.
 */
using System.Numerics;
using Foamstrike.Content.Characters;
using Foamstrike.Engine.Animation;
using Foamstrike.Enemies;

namespace Foamstrike.Content.Enemies;

/// <summary>
/// The enemies' animation controller, on the enemy's root (paths go through the model): idle, a run
/// whose clip reports the leading leg and plants its feet, the strike, a stuck struggle, face cleaning
/// and the three death poses.
/// </summary>
public static class EnemyAnimations
{
    /// <summary>
    /// Put before each bone path in ClipKeys: the Animator sits on the enemy's root, one level
    /// above the model, so a path without it would start at the wrong node.
    /// </summary>
    public const string Model = CharacterBuilder.ModelName + "/";
    /// <summary>
    /// Seconds for a full cycle of two strides. RunClip derives its key and event times from it,
    /// except for the fixed 0.01 s gaps between paired events.
    /// </summary>
    public const float RunCycle = 0.5f;

    /// <summary>Seconds into the attack clip at which the strike lands.</summary>
    public const float StrikeTime = 0.3f;

    private const string Move = EnemyCombatController.MoveParameter;
    private const string Run = SmallEnemyCombatController.RunParameter;
    private const string Speed = EnemyCombatController.SpeedParameter;
    private const string Stuck = EnemyCombatController.FootStuckParameter;
    private const string Cleaning = EnemyCombatController.HeadCleaningParameter;

    /// <summary>
    /// Limbs that end up with a rotation track in each clip, whether keyed or filled. The pelvis is
    /// left out because it is moved by position, so the zero fill does not reach it.
    /// </summary>
    private static readonly string[] _limbs =
    {
        CharacterBuilder.TorsoPath, CharacterBuilder.HeadPath, CharacterBuilder.ArmLPath, CharacterBuilder.ForearmLPath,
        CharacterBuilder.ArmRPath, CharacterBuilder.ForearmRPath, CharacterBuilder.UpLegLPath, CharacterBuilder.LegLPath,
        CharacterBuilder.UpLegRPath, CharacterBuilder.LegRPath,
    };

    public static AnimatorController Build()
    {
        var controller = new AnimatorController("Enemy");
        // Speed starts at 1, which leaves the run clip at its authored rate until another value is
        // written. Run is named by the small enemy's controller but declared for both kinds, since
        // they share this graph.
        controller.AddFloat(Speed, 1f).AddBool(Move).AddBool(Run).AddBool(Stuck).AddBool(Cleaning)
            .AddTrigger(EnemyCombatController.AttackTrigger);
        // One string names the trigger, the state and the clip of a death, so an entry added to
        // DeathTriggers brings all three, provided EnemyPoses can answer for it.
        foreach (string death in EnemyPoses.DeathTriggers)
        {
            controller.AddTrigger(death);
        }

        AnimatorState idle = controller.AddState("Idle", Idle());
        AnimatorState run = controller.AddState("Run", RunClip()).SpeedFollows(Speed);
        AnimatorState attack = controller.AddState("Attack", Attack());
        AnimatorState stuck = controller.AddState("FootStuck", FootStuck());
        AnimatorState cleaning = controller.AddState("HeadCleaning", HeadCleaning());
        controller.DefaultState = idle;

        // Two separate transitions make either bool enough to start the run. The way back chains
        // both conditions on one transition, so he returns to idle when Move and Run are both
        // false.
        idle.AddTransition(run).IfTrue(Move).Blend(0.15f);
        idle.AddTransition(run).IfTrue(Run).Blend(0.15f);
        run.AddTransition(idle).IfFalse(Move).IfFalse(Run).Blend(0.2f);
        foreach (AnimatorState from in new[] { idle, run })
        {
            from.AddTransition(cleaning).IfTrue(Cleaning).Blend(0.15f);
            from.AddTransition(stuck).IfTrue(Stuck).Blend(0.12f);
            from.AddTransition(attack).OnTrigger(EnemyCombatController.AttackTrigger).Blend(0.08f);
        }
        stuck.AddTransition(cleaning).IfTrue(Cleaning).Blend(0.15f);
        stuck.AddTransition(attack).OnTrigger(EnemyCombatController.AttackTrigger).Blend(0.08f);
        // Goes to run even if he should stand: with Move and Run both false, the run state's own
        // transition then takes him on to idle.
        stuck.AddTransition(run).IfFalse(Stuck).Blend(0.15f);
        // The two exits test Stuck in opposite ways, so they cannot both hold: once cleaning is
        // over, a free enemy runs and one whose feet are still held goes back to the struggle.
        cleaning.AddTransition(run).IfFalse(Cleaning).IfFalse(Stuck).Blend(0.15f);
        cleaning.AddTransition(stuck).IfFalse(Cleaning).IfTrue(Stuck).Blend(0.15f);

        // An any-state transition lets a death cut into whatever is playing, so the states above
        // need no death links of their own.
        foreach (string death in EnemyPoses.DeathTriggers)
        {
            AnimatorState pose = controller.AddState(death, Death(death));
            controller.AddAnyStateTransition(pose).OnTrigger(death).Blend(0.12f);
        }
        return controller;
    }

    private static AnimationClip Idle() => new ClipKeys("Idle", 2f, loop: true)
        .Pos(CharacterBuilder.PelvisPath, (0f, CharacterBuilder.PelvisRest), (1f, CharacterBuilder.PelvisRest - new Vector3(0, 0.015f, 0)),
            (2f, CharacterBuilder.PelvisRest))
        .Rot(CharacterBuilder.ArmLPath, (0f, new Vector3(-15, 0, -10)), (1f, new Vector3(-18, 0, -12)), (2f, new Vector3(-15, 0, -10)))
        .Rot(CharacterBuilder.ArmRPath, (0f, new Vector3(-15, 0, 10)), (1f, new Vector3(-18, 0, 12)), (2f, new Vector3(-15, 0, 10)))
        .Rot(CharacterBuilder.ForearmLPath, (0f, new Vector3(-70, 0, 0)), (2f, new Vector3(-70, 0, 0)))
        .Rot(CharacterBuilder.ForearmRPath, (0f, new Vector3(-70, 0, 0)), (2f, new Vector3(-70, 0, 0)))
        .Build();

    // Arms pumping against the legs, fists up; each foot plants at the start of its stride.
    private static AnimationClip RunClip()
    {
        // With a 0.5 s cycle q is 0.125 s: the left stride starts at 0 and the right at 0.25 s,
        // and the pelvis is highest at 0.125 and 0.375 s.
        const float c = RunCycle, q = RunCycle / 4f;
        Vector3 up = CharacterBuilder.PelvisRest + new Vector3(0, 0.05f, 0);
        Vector3 down = CharacterBuilder.PelvisRest - new Vector3(0, 0.02f, 0);
        // First and last keys of each track match, so the loop closes without a jump. Negative X
        // swings a limb forward: at time 0 the left thigh is at -45 and the right arm at -50,
        // while the right thigh and left arm trail at 40. Each knee folds to 85 while its thigh
        // comes forward. SaveLeadingLeg fires 0.01 s before BlockMovement, so the leading leg is
        // reported before movement is blocked.
        return new ClipKeys("Run", c, loop: true)
            .Pos(CharacterBuilder.PelvisPath, (0f, down), (q, up), (2 * q, down), (3 * q, up), (c, down))
            .Rot(CharacterBuilder.TorsoPath, (0f, new Vector3(14, 5, 0)), (2 * q, new Vector3(14, -5, 0)), (c, new Vector3(14, 5, 0)))
            .Rot(CharacterBuilder.HeadPath, (0f, new Vector3(-8, 0, 0)), (c, new Vector3(-8, 0, 0)))
            .Rot(CharacterBuilder.UpLegLPath, (0f, new Vector3(-45, 0, 0)), (2 * q, new Vector3(40, 0, 0)), (c, new Vector3(-45, 0, 0)))
            .Rot(CharacterBuilder.UpLegRPath, (0f, new Vector3(40, 0, 0)), (2 * q, new Vector3(-45, 0, 0)), (c, new Vector3(40, 0, 0)))
            .Rot(CharacterBuilder.LegLPath, (0f, new Vector3(15, 0, 0)), (q, new Vector3(10, 0, 0)), (2 * q, new Vector3(25, 0, 0)),
                (3 * q, new Vector3(85, 0, 0)), (c, new Vector3(15, 0, 0)))
            .Rot(CharacterBuilder.LegRPath, (0f, new Vector3(25, 0, 0)), (q, new Vector3(85, 0, 0)), (2 * q, new Vector3(15, 0, 0)),
                (3 * q, new Vector3(10, 0, 0)), (c, new Vector3(25, 0, 0)))
            .Rot(CharacterBuilder.ArmLPath, (0f, new Vector3(40, 0, -10)), (2 * q, new Vector3(-50, 0, -10)), (c, new Vector3(40, 0, -10)))
            .Rot(CharacterBuilder.ArmRPath, (0f, new Vector3(-50, 0, 10)), (2 * q, new Vector3(40, 0, 10)), (c, new Vector3(-50, 0, 10)))
            .Rot(CharacterBuilder.ForearmLPath, (0f, new Vector3(-90, 0, 0)), (c, new Vector3(-90, 0, 0)))
            .Rot(CharacterBuilder.ForearmRPath, (0f, new Vector3(-90, 0, 0)), (c, new Vector3(-90, 0, 0)))
            .Event(0f, nameof(EnemyCombatController.SaveLeadingLeg), nameof(LeadingLeg.Left))
            .Event(0.01f, nameof(EnemyCombatController.BlockMovement))
            .Event(2 * q, nameof(EnemyCombatController.SaveLeadingLeg), nameof(LeadingLeg.Right))
            .Event(2 * q + 0.01f, nameof(EnemyCombatController.BlockMovement))
            .Build();
    }

    // Both fists raised, then brought down hard; the strike lands at the marked moment.
    private static AnimationClip Attack() => new ClipKeys("Attack", 0.6f)
        .Rot(CharacterBuilder.TorsoPath, (0f, new Vector3(5, 0, 0)), (0.2f, new Vector3(-12, 0, 0)), (StrikeTime, new Vector3(30, 0, 0)),
            (0.6f, new Vector3(20, 0, 0)))
        .Rot(CharacterBuilder.ArmLPath, (0f, new Vector3(-30, 0, -10)), (0.2f, new Vector3(-170, 0, -15)), (StrikeTime, new Vector3(-60, 0, -10)),
            (0.6f, new Vector3(-50, 0, -10)))
        .Rot(CharacterBuilder.ArmRPath, (0f, new Vector3(-30, 0, 10)), (0.2f, new Vector3(-170, 0, 15)), (StrikeTime, new Vector3(-60, 0, 10)),
            (0.6f, new Vector3(-50, 0, 10)))
        .Rot(CharacterBuilder.ForearmLPath, (0f, new Vector3(-60, 0, 0)), (0.2f, new Vector3(-40, 0, 0)), (0.6f, new Vector3(-20, 0, 0)))
        .Rot(CharacterBuilder.ForearmRPath, (0f, new Vector3(-60, 0, 0)), (0.2f, new Vector3(-40, 0, 0)), (0.6f, new Vector3(-20, 0, 0)))
        .Event(StrikeTime, nameof(EnemyCombatController.Attack))
        .Build();

    // Feet held fast: the body pulls and twists, knees working, arms flailing for balance.
    private static AnimationClip FootStuck() => new ClipKeys("FootStuck", 0.8f, loop: true)
        .Rot(CharacterBuilder.TorsoPath, (0f, new Vector3(18, 15, 0)), (0.4f, new Vector3(18, -15, 0)), (0.8f, new Vector3(18, 15, 0)))
        .Rot(CharacterBuilder.UpLegLPath, (0f, new Vector3(-25, 0, 0)), (0.4f, new Vector3(-5, 0, 0)), (0.8f, new Vector3(-25, 0, 0)))
        .Rot(CharacterBuilder.UpLegRPath, (0f, new Vector3(-5, 0, 0)), (0.4f, new Vector3(-25, 0, 0)), (0.8f, new Vector3(-5, 0, 0)))
        .Rot(CharacterBuilder.LegLPath, (0f, new Vector3(40, 0, 0)), (0.4f, new Vector3(10, 0, 0)), (0.8f, new Vector3(40, 0, 0)))
        .Rot(CharacterBuilder.LegRPath, (0f, new Vector3(10, 0, 0)), (0.4f, new Vector3(40, 0, 0)), (0.8f, new Vector3(10, 0, 0)))
        .Rot(CharacterBuilder.ArmLPath, (0f, new Vector3(-20, 0, -70)), (0.4f, new Vector3(-40, 0, -40)), (0.8f, new Vector3(-20, 0, -70)))
        .Rot(CharacterBuilder.ArmRPath, (0f, new Vector3(-40, 0, 40)), (0.4f, new Vector3(-20, 0, 70)), (0.8f, new Vector3(-40, 0, 40)))
        .Build();

    // Both hands wipe the foam off the face, side to side.
    private static AnimationClip HeadCleaning() => new ClipKeys("HeadCleaning", 0.6f, loop: true)
        .Rot(CharacterBuilder.TorsoPath, (0f, new Vector3(18, 0, 0)), (0.6f, new Vector3(18, 0, 0)))
        .Rot(CharacterBuilder.HeadPath, (0f, new Vector3(12, 10, 0)), (0.3f, new Vector3(12, -10, 0)), (0.6f, new Vector3(12, 10, 0)))
        .Rot(CharacterBuilder.ArmLPath, (0f, new Vector3(-115, 0, -35)), (0.3f, new Vector3(-125, 0, -15)), (0.6f, new Vector3(-115, 0, -35)))
        .Rot(CharacterBuilder.ArmRPath, (0f, new Vector3(-125, 0, 15)), (0.3f, new Vector3(-115, 0, 35)), (0.6f, new Vector3(-125, 0, 15)))
        .Rot(CharacterBuilder.ForearmLPath, (0f, new Vector3(-90, 25, 0)), (0.3f, new Vector3(-80, 10, 0)), (0.6f, new Vector3(-90, 25, 0)))
        .Rot(CharacterBuilder.ForearmRPath, (0f, new Vector3(-80, -10, 0)), (0.3f, new Vector3(-90, -25, 0)), (0.6f, new Vector3(-80, -10, 0)))
        .Build();

    // A short move into the pose, then held: the freezing slows it to a stop there.
    private static AnimationClip Death(string pose)
    {
        IReadOnlyDictionary<string, Vector3> rotations = EnemyPoses.Rotations(pose);
        var clip = new ClipKeys(pose, 0.35f)
            .Pos(CharacterBuilder.PelvisPath, (0f, CharacterBuilder.PelvisRest), (0.35f, EnemyPoses.Pelvis(pose)));
        foreach (string limb in _limbs)
        {
            // A limb the pose does not mention ends at zero rotation. As the loop sends each
            // listed limb through Rot, Build has nothing left to fill, and pose entries for other
            // bones are ignored.
            Vector3 end = rotations.TryGetValue(limb, out Vector3 r) ? r : Vector3.Zero;
            // Starts at 40% of the final angle, so the pose already reads while the 0.12 s blend
            // is under way: a limb that ends at -50 starts at -20 and gets there at 0.35 s.
            clip.Rot(limb, (0f, end * 0.4f), (0.35f, end));
        }
        return clip.Build();
    }

    /// <summary>A clip whose unkeyed limbs are keyed straight, so a state never inherits a stray rotation from the one before.</summary>
    private sealed class ClipKeys
    {
        private readonly AnimationClipBuilder _clip;
        private readonly float _length;
        private readonly HashSet<string> _keyed = new(StringComparer.Ordinal);

        public ClipKeys(string name, float length, bool loop = false)
        {
            _clip = new AnimationClipBuilder(name, length).Loop(loop);
            _length = length;
        }

        /// <summary>
        /// Remembers the limb by its bare path, without the model prefix, because Build compares it
        /// with _limbs; otherwise the zero fill would be added on top of these keys.
        /// </summary>
        public ClipKeys Rot(string limb, params (float Time, Vector3 Degrees)[] keys)
        {
            _keyed.Add(limb);
            _clip.RotationEuler(Model + limb, keys);
            return this;
        }

        /// <summary>
        /// Not remembered in _keyed, since the fill deals in rotations. A clip without a Pos call,
        /// such as the attack, has no position track for the pelvis.
        /// </summary>
        public ClipKeys Pos(string bone, params (float Time, Vector3 Value)[] keys)
        {
            _clip.Position(Model + bone, keys);
            return this;
        }

        public ClipKeys Event(float time, string operation, object? argument = null)
        {
            _clip.Event(time, operation, argument);
            return this;
        }

        /// <summary>
        /// Call it after the last Rot, as the fill depends on what was keyed. The attack clip keys
        /// the torso, arms and forearms, so the head, thighs and lower legs are filled: five tracks
        /// that hold zero from 0 to 0.6 s.
        /// </summary>
        public AnimationClip Build()
        {
            foreach (string limb in _limbs)
            {
                if (!_keyed.Contains(limb))
                {
                    _clip.RotationEuler(Model + limb, (0f, Vector3.Zero), (_length, Vector3.Zero));
                }
            }
            return _clip.Build();
        }
    }
}
