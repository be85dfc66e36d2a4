/*
 * Checks how a node's local placement and its world placement follow from each other through the
 * parent, and how the tree of nodes can be rearranged. Each test spawns a few objects in a fresh
 * world, changes one side, either local values, world values or parentage, and reads the other.
 * Positions and directions are compared through Near.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Tests.Core;

public class NodeTests
{
    /// <summary>
    /// Rotations in floats leave small rounding errors, so vectors are compared by distance rather
    /// than for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacement_ComposesParentTranslationRotationAndScale()
    {
        using var world = TestWorld.Create();
        var parent = world.Spawn("Parent");
        parent.Node.LocalPosition = new Vector3(10, 0, 0);
        parent.Node.LocalRotation = MathUtil.Euler(0, 90, 0);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        var child = world.Host.CreateObject("Child", parent.Node);
        child.Node.LocalPosition = new Vector3(0, 0, 1);

        // +90° about Y turns +Z into +X; the scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Node.Position);
        Near(Vector3.UnitX, child.Node.Forward);

        // Setting the world position works backwards through the parent: the offset (0, 4, 0) is
        // halved by the scale, and the turn about Y leaves it alone.
        child.Node.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Node.LocalPosition);
    }

    [Theory]
    // keep world placement?, expected world position of the child after the move
    [InlineData(true, 1f, 2f, 3f)]
    [InlineData(false, 6f, 2f, 3f)]
    public void SetParent_KeepsOrResetsWorldPlacement(bool keep, float x, float y, float z)
    {
        using var world = TestWorld.Create();
        var newParent = world.Spawn("NewParent");
        newParent.Node.Position = new Vector3(5, 0, 0);
        var child = world.Spawn("Child");
        child.Node.Position = new Vector3(1, 2, 3);

        // Without keeping, the local position (1, 2, 3) stays as it is and now counts from the new
        // parent at x = 5, which gives x = 6.
        child.Node.SetParent(newParent.Node, keep);
        Near(new Vector3(x, y, z), child.Node.Position);
        Assert.Same(newParent.Node, child.Node.Parent);
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        using var world = TestWorld.Create();
        var obj = world.Spawn();
        obj.Node.Position = new Vector3(1, 1, 1);
        // The target lies 5 units along -Z, so forward must become -Z while up stays +Y.
        obj.Node.LookAt(new Vector3(1, 1, -4));
        Near(-Vector3.UnitZ, obj.Node.Forward);
        Near(Vector3.UnitY, obj.Node.Up);
    }

    [Fact]
    public void SiblingOrder_CanBeChanged()
    {
        using var world = TestWorld.Create();
        var parent = world.Spawn("Parent");
        var a = world.Host.CreateObject("A", parent.Node);
        var b = world.Host.CreateObject("B", parent.Node);
        var c = world.Host.CreateObject("C", parent.Node);
        // The order goes from A, B, C to C, A, B, and the next call makes it C, B, A.
        c.Node.SetAsFirstSibling();
        a.Node.SetAsLastSibling();
        Assert.Equal(new[] { "C", "B", "A" }, parent.Node.Children.Select(n => n.SceneObject.Name));
        Assert.Equal(1, b.Node.SiblingIndex);
        Assert.Same(b.Node, parent.Node.Find("B"));
    }

    [Fact]
    public void ParentingUnderOwnDescendant_IsRefused()
    {
        using var world = TestWorld.Create();
        var parent = world.Spawn("Parent");
        var child = world.Host.CreateObject("Child", parent.Node);
        // Accepting this would close a loop in the tree, with each node above the other.
        Assert.Throws<InvalidOperationException>(() => parent.Node.SetParent(child.Node));
    }
}
