using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Enemies;
using Foamstrike.Flow;

namespace Foamstrike.Foams;

/// <summary>
/// On a foam emitter: turns its particles' collisions into foam. By the layer struck: a blob stuck to a
/// body part and a hit on it, building progress on a buildable, or a short-lived blob on an obstacle.
/// </summary>
/// <remarks>One blob and one hit per report, at the first event's point, however many particles struck.</remarks>
public sealed class FoamProjectilesHandler : Behaviour, IParticleCollisionHandler
{
    private const string _noFoamText = "Нет пула пены: попадания пены не оставляют следа.";

    /// <summary>per second; a blob on a body part grows in 1 / this seconds</summary>
    [Designer(Min = 0.01)]
    private float _scalingSpeed = 4f;

    /// <summary>building progress handed to a buildable per hit report</summary>
    [Designer(Min = 0)]
    private float _buildableImpact = 0.5f;

    [Designer(Min = 0, Max = 31)]
    private int _buildableLayerIndex = 11;

    [Designer(Min = 0, Max = 31)]
    private int _bodyPartLayerIndex = 10;

    private ParticleEmitter? _particles;
    private readonly List<ParticleCollisionEvent> _collisionEvents = new();
    private bool _noFoamLogged;

    /// <summary>Body-part hits made so far (for the bench's count).</summary>
    public int BodyPartHits { get; private set; }

    /// <summary>Short-lived blobs left on obstacles so far.</summary>
    public int ObstacleBlobs { get; private set; }

    protected override void OnCreate() => _particles = GetComponent<ParticleEmitter>();

    public void OnParticleCollision(ParticleEmitter emitter, SceneObject other)
    {
        ParticleEmitter particles = _particles ?? emitter;
        if (particles.GetCollisionEvents(other, _collisionEvents) == 0)
        {
            return;
        }
        float startScale = particles.StartSize;
        ParticleCollisionEvent first = _collisionEvents[0];
        if (other.Layer == _bodyPartLayerIndex)
        {
            BodyPart? part = other.GetComponent<BodyPart>();
            if (part is null)
            {
                return;
            }
            Foam? blob = TakeFoam();
            if (blob is null)
            {
                return;
            }
            SetFoamParent(blob.Node, part.Node, first.Intersection);
            blob.Attach(startScale, first.Normal, false);
            part.Hit(blob);
            blob.Appear(_scalingSpeed);
            BodyPartHits++;
        }
        else if (other.Layer == _buildableLayerIndex)
        {
            // No foam on a buildable: only its building progress.
            other.GetComponent<IBuildableHitHandler>()?.RegisterHit(_buildableImpact);
        }
        else
        {
            Foam? blob = TakeFoam();
            if (blob is null)
            {
                return;
            }
            SetFoamParent(blob.Node, other.Node, first.Intersection);
            blob.Attach(startScale, first.Normal, true);
            blob.Disappear(0.5f, 2f);
            ObstacleBlobs++;
        }
    }

    private Foam? TakeFoam()
    {
        Foam? blob = EventsManager.Instance?.CallFoam();
        if (blob is null && !_noFoamLogged)
        {
            // A level without the foam pool still plays; say it once.
            _noFoamLogged = true;
            Host.Log.Error(_noFoamText);
        }
        return blob;
    }

    private static void SetFoamParent(Node child, Node parent, Vector3 position)
    {
        child.SetParent(parent, keepWorldPlacement: true);
        child.Position = position;
    }
}
