using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Enemies;

/// <summary>
/// Hands a dead enemy's bones from the animation to physics and throws them from a blast. The bone list
/// is built once by <see cref="FillBonesList"/> when the enemy is made and stored with it.
/// </summary>
public sealed class RagdollController : Behaviour
{
    public const string NotRagdollBoneTag = "Not Ragdoll Bone";
    public const string ItemTag = "Item";

    [Designer]
    private Animator? _animator;

    [Designer]
    private Rigidbody? _generalRB;

    [Designer]
    private Node? _skeletonArmature;

    [Designer]
    private string _notRagdollBoneTag = NotRagdollBoneTag;

    [Designer]
    private string _itemTag = ItemTag;

    [Designer]
    private List<RagdollBone> _ragdollBones = new(15);

    public IReadOnlyList<RagdollBone> RagdollBones => _ragdollBones;

    /// <summary>True hands the body to physics (animation off, general body still); false gives it back to the animation.</summary>
    public void SetRagdollActive(bool value)
    {
        if (value)
        {
            if (_animator is not null)
            {
                _animator.Enabled = false;
            }
            if (_generalRB is not null)
            {
                _generalRB.IsKinematic = true;
            }
        }
        foreach (RagdollBone bone in _ragdollBones)
        {
            bone?.UsePhysics(value);
        }
        if (!value && _generalRB is not null)
        {
            _generalRB.IsKinematic = false;
        }
    }

    public void ApplyExplosion(float radius, float force, System.Numerics.Vector3 explosionPosition)
    {
        foreach (RagdollBone bone in _ragdollBones)
        {
            bone?.Explode(radius, force, explosionPosition);
        }
    }

    /// <summary>Builds the bone list from the skeleton: an authoring step, run when the enemy is made.</summary>
    public void FillBonesList()
    {
        _ragdollBones.Clear();
        if (_skeletonArmature is null)
        {
            return;
        }
        foreach (Rigidbody body in _skeletonArmature.SceneObject.GetComponentsInChildren<Rigidbody>())
        {
            SceneObject obj = body.SceneObject;
            if (obj.Tag == _notRagdollBoneTag)
            {
                continue;
            }
            RagdollBone bone = obj.GetComponent<RagdollBone>() ?? obj.AddComponent<RagdollBone>();
            if (obj.GetComponent<BodyPart>() is null && obj.Tag != _itemTag)
            {
                obj.AddComponent<BodyPart>();
            }
            body.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            body.Interpolation = RigidbodyInterpolation.None;
            _ragdollBones.Add(bone);
        }
        SetRagdollActive(false);
    }
}
