namespace Foamstrike.Engine.Physics;

/// <summary>
/// Told when a solid collider of its object (or of the body on its object) starts and stops
/// touching another solid collider.
/// </summary>
/// <remarks>
/// Called after the physics step on the frame thread, never during the world's step. Pairs that
/// report: dynamic body against anything, kinematic body against a dynamic one. The
/// <see cref="Contact"/> is a reused buffer, valid only during the call: copy what you keep.
/// A pair that ends because a collider left the world (deactivated or destroyed) reports no exit.
/// </remarks>
public interface IContactHandler
{
    void OnContactEnter(Contact contact);

    void OnContactExit(Contact contact);
}
