using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;
using Foamstrike.Enemies;

namespace Foamstrike.Buildables;

/// <summary>
/// The anvil hanging over a platform: once built it drops, smashes every body part it strikes into a
/// grey ragdoll, and breaks apart when it lands on the platform. Its shadow on the floor shows where.
/// </summary>
public sealed class AnvilTrap : Trap, IContactHandler
{
    private const string _noPlatformStart = "Ловушка ";
    private const string _noPlatformEnd = " расположена не над платформой, либо неправильно выбраны физические слои.";

    /// <summary>The anvil's body; kinematic until the trap fires.</summary>
    [Designer]
    private Rigidbody? _rigidbody;

    [Designer]
    private Collider? _collider;

    /// <summary>Layers the shadow's ray may land on.</summary>
    [Designer]
    private int _platformLayer = 1;

    /// <summary>Layer of the platform on which the anvil breaks.</summary>
    [Designer(Min = 0, Max = 31)]
    private int _platformLayerIndex;

    /// <summary>Centre of the blast that scatters the anvil's parts.</summary>
    [Designer]
    private Node? _shatterForcePoint;

    [Designer(Min = 0)]
    private float _shatterForce = 20f;

    /// <summary>Upward modifier of the blast; negative pushes the parts down and outward.</summary>
    [Designer]
    private float _shatterDownwardModifier = -0.6f;

    /// <summary>world units</summary>
    [Designer(Min = 0)]
    private float _shatterRadius = 1f;

    [Designer]
    private AnvilShadow? _shadow;

    private bool _landed;

    /// <summary>Whether the anvil has landed on the platform and broken.</summary>
    public bool HasLanded => _landed;

    /// <summary>Whether a platform was found under the anvil, so its shadow lies on it.</summary>
    public bool IsOverPlatform { get; private set; }

    protected override void OnCreate() => SetShadowPosition();

    public void SetShadowPosition()
    {
        if (!Host.Physics.Raycast(Node.Position, -Vector3.UnitY, float.PositiveInfinity, out RaycastHit hit, _platformLayer))
        {
            Host.Log.Warning(_noPlatformStart + Name + _noPlatformEnd);
            return;
        }
        IsOverPlatform = true;
        _shadow?.Initialize(hit.Point);
    }

    public override void EnableTrap()
    {
        if (!TryFire())
        {
            return;
        }
        base.EnableTrap();
        UsePhysics(true);
        _shadow?.EnableAdjustment();
    }

    /// <summary>For designer-wired action lists: the anvil falls under physics, or hangs.</summary>
    [Callable]
    public void UsePhysics(bool value)
    {
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = !value;
        }
    }

    public void OnContactEnter(Contact contact)
    {
        SceneObject other = contact.OtherObject;
        BodyPart? part = other.GetComponent<BodyPart>();
        if (part is not null)
        {
            bool alive = part.Entity is { IsDead: false };
            part.EnableRagdoll();
            if (alive && part.Entity!.IsDead)
            {
                CountKill();
            }
            return;
        }
        if (other.Layer != _platformLayerIndex || _landed)
        {
            return;
        }
        _landed = true;
        _buildable?.Shatter(true, 1f);
        _buildable?.ExplodeShards(_shatterRadius, _shatterForce, _shatterDownwardModifier, (_shatterForcePoint ?? Node).Position);
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
        _shadow?.Disable();
        UsePhysics(false);
    }

    public void OnContactExit(Contact contact)
    {
    }
}
