using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Engine.Core;
using Foamstrike.Enemies;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>
/// A structure is the better answer when enemies come where its trap acts: tap its outline, again and
/// again, until it is complete. The anvil when an enemy is close under it, the barrel when enemies are
/// near it, the pipe when they come within its spray's reach; a bridge at once. Tap guns only: a gun
/// aimed by dragging is for the firing rules.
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
        if (!view.HoldsTapWeapon || view.FramesInScene - _lastTapFrame < TapEvery)
        {
            return false;
        }
        for (int i = 0; i < view.Contours.Count; i++)
        {
            SeenContour contour = view.Contours[i];
            if (contour.Structure.Progress >= 1f || !IsTheMoment(contour.Structure, view))
            {
                continue;
            }
            if (hands.Tap(view, contour.ScreenPoint))
            {
                _lastTapFrame = view.FramesInScene;
                return true;
            }
        }
        return false;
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
