using System.Numerics;
using Foamstrike.Desktop.Rendering;

namespace Foamstrike.Desktop.Tests;

public class FogCullTests
{
    [Theory]
    // fog start, end, strength, the distance past which a surface comes out in the fog's colour (-1: never)
    [InlineData(20f, 100f, 1f, 100f)]
    [InlineData(20f, 100f, 0.999f, -1f)]
    [InlineData(20f, 100f, 0f, -1f)]
    [InlineData(50f, 50f, 1f, 50.001f)]
    [InlineData(60f, 30f, 1f, 60.001f)]
    public void FullFogDistance_IsWhereTheShaderReachesTheFogColour(float start, float end, float strength, float expected)
    {
        var lighting = new SceneLighting { FogStart = start, FogEnd = end, FogStrength = strength };

        if (expected < 0f)
        {
            Assert.True(float.IsPositiveInfinity(lighting.FullFogDistance));
        }
        else
        {
            Assert.Equal(expected, lighting.FullFogDistance, 0.0001f);
        }
    }

    [Theory]
    // box centre along +Z, half size, distance: wholly beyond it?
    [InlineData(105f, 1f, 100f, true)]
    [InlineData(101.5f, 1f, 100f, true)] // near face at 100.5
    [InlineData(100.9f, 1f, 100f, false)] // near face at 99.9
    [InlineData(50f, 1f, 100f, false)]
    [InlineData(0f, 1f, 0.5f, false)] // the eye inside the box
    public void BeyondDistance_JudgesByTheBoxsNearestPoint(float z, float half, float distance, bool beyond)
    {
        Vector3 eye = Vector3.Zero;
        var center = new Vector3(0f, 0f, z);

        Assert.Equal(beyond, Frustum.BeyondDistance(eye, center - new Vector3(half), center + new Vector3(half), distance));
    }

    [Fact]
    public void BeyondDistance_CountsTheSidewaysReachOfAWideBox()
    {
        // A long wall 120 m ahead along X reaching to one side: its nearest point is straight ahead.
        var min = new Vector3(-200f, 0f, 99f);
        var max = new Vector3(200f, 5f, 100f);

        Assert.False(Frustum.BeyondDistance(new Vector3(0f, 2f, 0f), min, max, 100f));
        Assert.True(Frustum.BeyondDistance(new Vector3(0f, 2f, -2f), min, max, 100f));
        Assert.False(Frustum.BeyondDistance(new Vector3(0f, 2f, -2f), min, max, float.PositiveInfinity));
    }
}
