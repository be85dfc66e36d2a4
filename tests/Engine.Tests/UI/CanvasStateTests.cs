using System.Reflection;
using Foamstrike.Engine.UI;

namespace Foamstrike.Engine.Tests.UI;

/// <summary>A canvas's state is its own: the UI system keeps the draw lists, no other class writes the canvas's fields.</summary>
public sealed class CanvasStateTests
{
    [Fact]
    public void Canvas_HasOnlyPrivateFields()
    {
        FieldInfo[] open = typeof(Canvas).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsPrivate)
            .ToArray();
        Assert.True(open.Length == 0, $"fields others can write: {string.Join(", ", open.Select(f => f.Name))}");
    }
}
