using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Core;

/// <summary>
/// Switches off scenery that lies well off the character's facing and not close to him, and back on
/// when it returns to the kept zone. One per level scene; occludees register themselves.
/// </summary>
public sealed class OccludeeManager : Behaviour
{
    /// <summary>Full opening angle, degrees, of the kept cone around the player's forward axis.</summary>
    [Designer(Min = 0, Max = 360)]
    private float _viewAngle = 160f;

    /// <summary>World units: nothing nearer than this is switched off.</summary>
    [Designer(Min = 0)]
    private float _minDisableDistance = 10f;

    /// <summary>The character's node, whose position and forward axis decide.</summary>
    [Designer]
    private Node? _player;

    // Thousands of scenery pieces register and leave in bursts: adding and removing cost the same at any count.
    private readonly LiveList<Occludee> _occludees = new();

    /// <summary>The running game's manager, set on its creation, cleared when it goes.</summary>
    public static OccludeeManager? Instance => HostSingletons.Current<OccludeeManager>();

    public IReadOnlyList<Occludee> Occludees => _occludees;

    public void AddOccludee(Occludee occludee)
    {
        if (occludee is not null)
        {
            _occludees.Add(occludee);
        }
    }

    public void RemoveOccludee(Occludee occludee) => _occludees.Remove(occludee);

    protected override void OnCreate() => Host.Singletons.Set(this);

    protected override void OnDestroyed() => Host.Singletons.Clear(this);

    protected override void OnUpdate()
    {
        if (_player is null)
        {
            return;
        }
        Vector3 playerPosition = _player.Position;
        Vector3 forward = _player.Forward;
        float halfAngle = _viewAngle * 0.5f;
        // By index against the current length: an entry that leaves during the sweep lets the next
        // one slip into its place, and that one waits for the next frame.
        for (int i = 0; i < _occludees.Count; i++)
        {
            Occludee occludee = _occludees[i];
            Vector3 offset = occludee.Position - playerPosition;
            float distance = offset.Length();
            float angle = MathUtil.Angle(forward, offset);
            if (angle > halfAngle && distance > _minDisableDistance)
            {
                occludee.DisableRender();
            }
            else
            {
                occludee.EnableRender();
            }
        }
    }
}
