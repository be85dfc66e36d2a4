/*
 * Builds the common pieces of a physics scene as extension methods on TestWorld and records what a
 * body is told about contacts and triggers. A test places a floor, boxes or balls, advances with
 * Steps, then reads poses or the lists of a ReportRecorder added to one of the objects.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Engine.Tests.Physics;

/// <summary>Small scene pieces for physics tests, and a recorder of contact and trigger reports.</summary>
internal static class PhysicsTestKit
{
    public const float Step = GameTime.DefaultFixedDeltaTime;

    /// <summary>
    /// Here y is the height of the top surface: the box is 1 m thick and its centre sits half a
    /// metre lower.
    /// </summary>
    public static SceneObject Floor(this TestWorld world, float y = 0f, int layer = 0)
    {
        SceneObject floor = world.Spawn("Floor");
        floor.Layer = layer;
        floor.Node.Position = new Vector3(0f, y - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return floor;
    }

    /// <summary>
    /// Without a size this is a unit cube. The position is set after the parent, so it is where the
    /// box ends up whatever the parent's pose.
    /// </summary>
    public static Rigidbody Box(this TestWorld world, Vector3 position, Vector3? size = null, bool kinematic = false, string name = "Box", Node? parent = null)
    {
        SceneObject obj = world.Host.CreateObject(name, parent);
        obj.Node.Position = position;
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return body;
    }

    public static Rigidbody Ball(this TestWorld world, Vector3 position, float radius = 0.5f, bool kinematic = false, string name = "Ball")
    {
        SceneObject obj = world.Spawn(name);
        obj.Node.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>Runs physics steps straight, without frames, so a test knows exactly how many ran.</summary>
    public static void Steps(this TestWorld world, int count)
    {
        // Fifty steps of 0.02 s make one second; a count of zero or less runs none.
        for (int i = 0; i < count; i++)
        {
            world.Host.Physics.Step(Step);
        }
    }
}

/// <summary>Writes down every contact and trigger report its object receives.</summary>
internal sealed class ReportRecorder : Behaviour, IContactHandler, ITriggerHandler
{
    /// <summary>
    /// Entries are kind, sign and the other object's name in order of arrival, such as
    /// "contact+Floor" on entering and "contact-Floor" on leaving.
    /// </summary>
    public List<string> Events { get; } = new();

    public List<Contact> Copies { get; } = new();

    public List<ContactPoint> FirstPoints { get; } = new();

    public List<Vector3> RelativeVelocities { get; } = new();

    /// <summary>
    /// Matches by prefix: "contact" counts enters and exits together, and "contact+Box" also counts
    /// "contact+Box1".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void OnContactEnter(Contact contact)
    {
        Events.Add("contact+" + contact.OtherObject.Name);
        // A contact without points adds a velocity but no point, so the two lists need not share
        // indices.
        if (contact.PointCount > 0)
        {
            FirstPoints.Add(contact.GetPoint(0));
        }
        RelativeVelocities.Add(contact.RelativeVelocity);
    }

    public void OnContactExit(Contact contact) => Events.Add("contact-" + contact.OtherObject.Name);

    public void OnTriggerEnter(Collider other) => Events.Add("trigger+" + other.SceneObject.Name);

    public void OnTriggerExit(Collider other) => Events.Add("trigger-" + other.SceneObject.Name);
}
