using Foamstrike.Engine.Core;
using Foamstrike.Foams;

namespace Foamstrike.Enemies;

/// <summary>
/// One hit zone of an enemy, on a bone beside its collider: records the foam blobs stuck on it, may
/// cost its enemy a hit point, and glues, slows or blinds by its type. Set up by its enemy.
/// </summary>
public sealed class BodyPart : Behaviour
{
    [Designer]
    private BodyPartType _type;

    private int _damageLimit = 2;
    private int _currentDamageLimit;
    private bool _useAdditionalHitImpact;
    private Enemy? _entity;
    // Sized for a well-foamed part up front, so a fight's hits grow no list; the blobs are the
    // part's children as well, so its node's child list is sized alike.
    private const int _foamCapacity = 16;
    private readonly List<Foam> _hittedFoam = new(_foamCapacity);

    public BodyPartType Type => _type;

    public Enemy? Entity => _entity;

    public bool IsEntityDying => _entity?.IsDying ?? false;

    /// <summary>Hits on this part that may still cost its enemy a hit point.</summary>
    public int CurrentDamageLimit => _currentDamageLimit;

    /// <summary>The blobs stuck on this part, in the order they hit.</summary>
    public IReadOnlyList<Foam> HittedFoam => _hittedFoam;

    public void Initialize(Enemy entity, BodyPartInfo info)
    {
        _entity = entity;
        Node.EnsureChildCapacity(Node.ChildCount + _foamCapacity);
        _useAdditionalHitImpact = info.UseAdditionalHitImpact;
        _damageLimit = _currentDamageLimit = info.DamageLimit;
    }

    /// <summary>A blob has stuck to this part: it may cost a hit point and, by type, glue, slow or blind.</summary>
    public void Hit(Foam hittedFoam)
    {
        // A part whose type had no settings entry has no owner to hurt.
        if (_entity is null || _entity.IsDead)
        {
            return;
        }
        if (_currentDamageLimit >= 1)
        {
            _entity.DealDamage();
            _currentDamageLimit--;
        }
        if (hittedFoam is not null)
        {
            _hittedFoam.Add(hittedFoam);
        }
        if (!_useAdditionalHitImpact)
        {
            return;
        }
        switch (_type)
        {
            case BodyPartType.Leg:
                _entity.GlueFoots();
                break;
            case BodyPartType.UpLeg:
                _entity.Decelerate();
                break;
            case BodyPartType.Head:
                _entity.GlueHead();
                break;
        }
    }

    public bool IsThatType(BodyPartType type) => _type == type;

    /// <summary>An anvil struck this part: a living, unfrozen enemy falls as a ragdoll.</summary>
    [Callable]
    public void EnableRagdoll()
    {
        if (_entity is null || _entity.IsDead || _entity.IsDying)
        {
            return;
        }
        _entity.StartSmashing();
    }

    /// <summary>Every blob on this part crumbles off.</summary>
    public void DestroyAllFoam()
    {
        for (int i = 0; i < _hittedFoam.Count; i++)
        {
            _hittedFoam[i]?.ThrowOff();
        }
        _hittedFoam.Clear();
    }

    public void Recover() => _currentDamageLimit = _damageLimit;

    /// <summary>Forgets one blob without throwing it off.</summary>
    public void RemoveSpecifiedFoam(Foam foam) => _hittedFoam.Remove(foam);

    // The blobs stay where they hang; the pool takes them back from the switched-off carrier.
    protected override void OnDeactivate() => _hittedFoam.Clear();
}
