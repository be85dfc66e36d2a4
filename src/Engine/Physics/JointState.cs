using Jitter2.Dynamics.Constraints;

namespace Foamstrike.Engine.Physics;

/// <summary>
/// A joint's world-side state: the library constraints it made and the bodies it was built
/// between. The physics world keeps it; a copy starts from <see cref="Fresh"/>, with a list of its own.
/// </summary>
internal struct JointState
{
    public PhysicsWorld? World;
    public List<Constraint> Constraints;
    public Rigidbody? BuiltBody;
    public Rigidbody? BuiltConnected;
    public bool IgnoresPair;

    public static JointState Fresh() => new() { Constraints = new List<Constraint>() };
}
