using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Combat;
using Foamstrike.Engine.Core;
using Foamstrike.Enemies;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>
/// A structure is the better answer when enemies come where its trap acts: foam its outline until it
/// is complete. The anvil when an enemy is close under it, the barrel when enemies are near it, the
/// pipe when they come within its spray's reach; a bridge at once. A tap gun taps the outline again
/// and again; a drag-aimed gun is pressed and dragged onto it (the hold aiming run backwards, lifted
/// by the foam's fall), taking over a finger the fire rule holds, and lifted once it is complete.
/// </summary>
public sealed class BuildStructureRule : IBotRule
{
    /// <summary>Frames between two taps, as fast as a player taps on purpose.</summary>
    public const int TapEvery = 8;

    /// <summary>metres, on the ground, from an anvil to the enemy it should fall on</summary>
    public const float AnvilReach = 3f;

    /// <summary>metres from a barrel to the enemies its blast should catch</summary>
    public const float BarrelReach = 6f;

    /// <summary>metres from a pipe to the enemies its spray should catch</summary>
    public const float PipeReach = 10f;

    private Scene? _scene;
    private int _lastTapFrame;

    public string Name => "build a structure";

    public bool TryAct(PlayerView view, BotHands hands)
    {
        if (view.Scene != _scene)
        {
            _scene = view.Scene;
            _lastTapFrame = -TapEvery;
        }
        if (view.Weapon is HoldWeapon hold)
        {
            return Drag(view, hands, hold, takeOver: false);
        }
        if (hands.HeldBy == this)
        {
            hands.Lift();
        }
        if (!view.HoldsTapWeapon || view.FramesInScene - _lastTapFrame < TapEvery)
        {
            return false;
        }
        int due = Due(view);
        if (due >= 0 && hands.Tap(view, view.Contours[due].ScreenPoint))
        {
            _lastTapFrame = view.FramesInScene;
            return true;
        }
        return false;
    }

    public bool TryTakeOver(PlayerView view, BotHands hands) =>
        view.Weapon is HoldWeapon hold && hands.HeldBy != this && Drag(view, hands, hold, takeOver: true);

    // Keeps the finger on the outline that is due; presses, or takes the held finger, to begin.
    private bool Drag(PlayerView view, BotHands hands, HoldWeapon weapon, bool takeOver)
    {
        int due = weapon.ShootParticles is null ? -1 : Due(view);
        if (due < 0)
        {
            if (hands.HeldBy == this)
            {
                hands.Lift();
            }
            return false;
        }
        Vector3 point = Lifted(weapon, view.Contours[due].World);
        if (hands.HeldBy != this)
        {
            if (takeOver)
            {
                hands.TakeOver(this);
            }
            else if (!Press(view, hands))
            {
                return false;
            }
        }
        Vector2 offset = HoldAim.DragFor(view.ScreenSize, weapon, weapon.ShootParticles!, point, Vector2.Zero);
        hands.DragTo(Vector2.Clamp(hands.PressedAt + offset, Vector2.Zero, view.ScreenSize - Vector2.One));
        return true;
    }

    private bool Press(PlayerView view, BotHands hands)
    {
        foreach (Vector2 spot in HoldAim.PressSpots)
        {
            if (hands.HoldDown(view, spot * view.ScreenSize, this))
            {
                return true;
            }
        }
        return false;
    }

    // Aimed above the outline by what the foam falls on its way there, as a player soon learns to.
    private static Vector3 Lifted(HoldWeapon weapon, Vector3 point)
    {
        var muzzle = weapon.ShootParticles!;
        float speed = MathF.Max(1f, (muzzle.StartSpeedRange.Min + muzzle.StartSpeedRange.Max) * 0.5f);
        float time = Vector3.Distance(muzzle.Node.Position, point) / speed;
        float fall = -0.5f * muzzle.Host.Particles.Gravity.Y * muzzle.GravityModifier * time * time;
        return point + new Vector3(0f, fall, 0f);
    }

    // The first outline not yet complete whose moment has come; -1 for none.
    private static int Due(PlayerView view)
    {
        for (int i = 0; i < view.Contours.Count; i++)
        {
            Buildable structure = view.Contours[i].Structure;
            if (structure.Progress < 1f && IsTheMoment(structure, view))
            {
                return i;
            }
        }
        return -1;
    }

    private static bool IsTheMoment(Buildable structure, PlayerView view)
    {
        Trap? trap = structure.GetComponent<Trap>();
        float reach = trap switch
        {
            AnvilTrap => AnvilReach,
            BarrelTrap => BarrelReach,
            PipeTrap => PipeReach,
            _ => float.PositiveInfinity,
        };
        if (float.IsPositiveInfinity(reach))
        {
            return true;
        }
        Vector3 at = structure.Node.Position;
        for (int i = 0; i < view.Targets.Count; i++)
        {
            if (view.Targets[i].Target is not Enemy enemy || enemy.IsDying)
            {
                continue;
            }
            Vector3 offset = enemy.Node.Position - at;
            if (offset.X * offset.X + offset.Z * offset.Z < reach * reach)
            {
                return true;
            }
        }
        return false;
    }
}
