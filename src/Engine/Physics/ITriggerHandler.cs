namespace Foamstrike.Engine.Physics;

/// <summary>
/// Told when a collider enters or leaves a trigger collider; both sides of the pair are told,
/// the trigger's object and the other collider's object (and the objects of their bodies).
/// </summary>
/// <remarks>
/// Called after the physics step on the frame thread. A trigger pushes nothing. A pair that
/// ends because a collider left the world (deactivated or destroyed) reports no exit.
/// </remarks>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}
