using System.Numerics;
using Foamstrike.Combat;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>
/// A fight is on: shoot the living enemy nearest the hero, at his head or a leg in turn, as a player
/// would. A hold weapon is pressed once and dragged by the inverse of its aiming (the drag that turns
/// the gun onto the point); a tap weapon taps the point on screen. Either way the aim is corrected
/// from where the foam lands: the gap between a blob and the point aimed at when that foam left the
/// muzzle is taken off the next shots, as a player learns to aim above a far target.
/// </summary>
public sealed class FireAtTargetRule : IBotRule
{
    /// <summary>Frames on one body part before the aim moves to the next (and the nearest enemy is looked for again).</summary>
    public const int FramesOnPart = 12;

    /// <summary>Frames from one tap to the next: about six taps a second.</summary>
    public const int TapIntervalFrames = 10;

    // Aim history, long enough for the slowest foam's flight.
    private const int HistoryFrames = 120;

    // Share of a landing's gap taken off the aim; blobs farther than the reach from the point aimed at
    // landed on something in the way (a comrade, a statue) and teach nothing.
    private const float LearnRate = 0.15f;
    private const float LandingReach = 2f;
    private const float MaxFixDegrees = 15f;
    private const float MaxTapFix = 200f;

    private readonly Vector3[] _aimedAt = new Vector3[HistoryFrames];
    private readonly bool[] _aimed = new bool[HistoryFrames];
    private Scene? _scene;
    private int _frame;
    private int _lastTapFrame;
    private Foamstrike.Enemies.Target? _target;
    private int _part;
    private int _framesOnPart;
    private float _yawFix;
    private float _pitchFix;
    private Vector2 _tapFix;
    private Vector2 _pressedAt;

    public string Name => "fire at a target";

    public bool TryAct(PlayerView view, BotHands hands)
    {
        if (view.Scene != _scene)
        {
            _scene = view.Scene;
            Forget();
        }
        // Frames of the scene, counted whether or not the hands were free to ask this rule.
        int frame = view.FramesInScene;
        for (int f = Math.Max(_frame + 1, frame - HistoryFrames + 1); f <= frame; f++)
        {
            _aimed[f % HistoryFrames] = false;
        }
        _frame = frame;
        Weapon? weapon = view.Weapon;
        int slot = frame % HistoryFrames;
        // A menu that offers to go on or retry means the fight is over, whatever still stands.
        if (weapon?.ShootParticles is not { } muzzle || view.Camera is not { } camera || MenuShows(view) || !PickAim(view, out Vector3 point))
        {
            _target = null;
            if (hands.HeldBy == this)
            {
                hands.Lift();
            }
            return false;
        }
        Learn(view, weapon, muzzle, camera);
        _aimedAt[slot] = point;
        _aimed[slot] = true;
        return weapon is HoldWeapon hold ? Drag(view, hands, hold, muzzle, point) : TapAt(view, hands, camera, point);
    }

    private static bool MenuShows(PlayerView view)
    {
        IReadOnlyList<SeenButton> buttons = view.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (PressNextOrRetryRule.IsNextOrRetry(buttons[i]))
            {
                return true;
            }
        }
        return false;
    }

    private void Forget()
    {
        Array.Clear(_aimed);
        _target = null;
        _yawFix = _pitchFix = 0f;
        _tapFix = Vector2.Zero;
        _frame = 0;
        _lastTapFrame = -TapIntervalFrames;
    }

    // The nearest enemy that is not already freezing, kept for a while; its head, left leg, right leg in turn.
    private bool PickAim(PlayerView view, out Vector3 point)
    {
        point = default;
        IReadOnlyList<SeenTarget> targets = view.Targets;
        int current = -1;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].Target == _target && Aimable(targets[i]))
            {
                current = i;
            }
        }
        if (current < 0 || ++_framesOnPart >= FramesOnPart)
        {
            if (current >= 0)
            {
                _part = (_part + 1) % 3;
            }
            _framesOnPart = 0;
            current = Nearest(view, targets);
            if (current < 0)
            {
                return false;
            }
            _target = targets[current].Target;
        }
        SeenTarget seen = targets[current];
        SeenBodyPoint part = _part switch
        {
            0 => seen.Head,
            1 => seen.LeftLeg,
            _ => seen.RightLeg,
        };
        if (!part.Shown)
        {
            part = seen.Head.Shown ? seen.Head : seen.LeftLeg;
        }
        point = part.World;
        return part.Shown;
    }

    private static bool Aimable(in SeenTarget target) => target.InFront && !target.Freezing && (target.Head.Shown || target.LeftLeg.Shown);

    private static int Nearest(PlayerView view, IReadOnlyList<SeenTarget> targets)
    {
        Vector3 hero = view.HeroPosition ?? Vector3.Zero;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            if (!Aimable(targets[i]))
            {
                continue;
            }
            float distance = Vector3.DistanceSquared(targets[i].Target.Node.Position, hero);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        return best;
    }

    // Each blob that just landed is set against the point aimed at when its foam left the muzzle.
    private void Learn(PlayerView view, Weapon weapon, ParticleEmitter muzzle, Camera camera)
    {
        IReadOnlyList<Vector3> landings = view.FoamLandings;
        if (landings.Count == 0)
        {
            return;
        }
        Vector3 from = muzzle.Node.Position;
        FloatRange speeds = muzzle.StartSpeedRange;
        float speed = MathF.Max(1f, (speeds.Min + speeds.Max) * 0.5f);
        Quaternion frame = HoldAim.AimFrame(weapon);
        for (int i = 0; i < landings.Count; i++)
        {
            Vector3 landing = landings[i];
            int framesAgo = Math.Clamp((int)MathF.Round(Vector3.Distance(from, landing) / speed * 60f), 1, HistoryFrames - 1);
            int slot = ((_frame - framesAgo) % HistoryFrames + HistoryFrames) % HistoryFrames;
            if (!_aimed[slot])
            {
                continue;
            }
            Vector3 aimed = _aimedAt[slot];
            if (Vector3.Distance(aimed, landing) > LandingReach)
            {
                continue;
            }
            if (weapon is HoldWeapon)
            {
                Vector2 want = HoldAim.Angles(frame, aimed - from);
                Vector2 got = HoldAim.Angles(frame, landing - from);
                Vector2 gap = want - got;
                _yawFix = Math.Clamp(_yawFix + LearnRate * gap.X, -MaxFixDegrees, MaxFixDegrees);
                _pitchFix = Math.Clamp(_pitchFix + LearnRate * gap.Y, -MaxFixDegrees, MaxFixDegrees);
                continue;
            }
            Vector3 a = camera.WorldToScreenPoint(aimed);
            Vector3 b = camera.WorldToScreenPoint(landing);
            var screenGap = new Vector2(a.X - b.X, a.Y - b.Y);
            if (a.Z > 0f && b.Z > 0f)
            {
                _tapFix = Vector2.Clamp(_tapFix + LearnRate * screenGap, new Vector2(-MaxTapFix), new Vector2(MaxTapFix));
            }
        }
    }

    // Press once near the middle, then keep the finger where the drag turns the gun onto the point.
    private bool Drag(PlayerView view, BotHands hands, HoldWeapon weapon, ParticleEmitter muzzle, Vector3 point)
    {
        Vector2 offset = HoldAim.DragFor(view.ScreenSize, weapon, muzzle, point, new Vector2(_yawFix, _pitchFix));
        if (hands.HeldBy == this)
        {
            hands.DragTo(Vector2.Clamp(_pressedAt + offset, Vector2.Zero, view.ScreenSize - Vector2.One));
            return true;
        }
        foreach (Vector2 spot in HoldAim.PressSpots)
        {
            Vector2 at = spot * view.ScreenSize;
            if (hands.HoldDown(view, at, this))
            {
                _pressedAt = at;
                return true;
            }
        }
        return false;
    }

    // Taps at a steady pace, each on the point where it shows, moved by what the landings taught.
    private bool TapAt(PlayerView view, BotHands hands, Camera camera, Vector3 point)
    {
        if (_frame - _lastTapFrame < TapIntervalFrames)
        {
            return false;
        }
        Vector3 screen = camera.WorldToScreenPoint(point);
        Vector2 at = new Vector2(screen.X, screen.Y) + _tapFix;
        Vector2 size = view.ScreenSize;
        if (screen.Z <= 0f || at.X < 0f || at.Y < 0f || at.X >= size.X || at.Y >= size.Y || !hands.Tap(view, at))
        {
            return false;
        }
        _lastTapFrame = _frame;
        return true;
    }
}
