using System.Numerics;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Desktop.Tests;

public class SceneryFadeTests
{
    // The game's framing: the lens 5 m up and 7 m behind the character, looking down at his chest.
    private static readonly Vector3 _eye = new(0f, 5f, -7f);
    private static readonly Vector3 _focus = new(0f, 1.1f, 0f);
    private static readonly Vector3 _forward = Vector3.Normalize(_focus + new Vector3(0f, 0.9f, 0f) - _eye);
    private static readonly Vector3 _unitMin = new(-0.5f), _unitMax = new(0.5f);

    public static TheoryData<string, Vector3, Vector3, float, float> Pieces => new()
    {
        // what, centre, size, tilt about x (degrees), opacity it should reach
        { "a lamp beside him", new Vector3(2f, 2f, 0.3f), new Vector3(0.4f, 4f, 0.4f), 0f, 1f },
        { "a house behind him", new Vector3(0f, 4f, 9f), new Vector3(6f, 8f, 5f), 0f, 1f },
        { "a wall across the line, just in front of him", new Vector3(0f, 1.5f, -1.5f), new Vector3(3f, 3f, 0.4f), 0f, SceneryFade.BlockingOpacity },
        { "a box right at the lens", new Vector3(1f, 4.6f, -6.6f), new Vector3(0.8f), 0f, 0f },
        { "a barrel in the foreground, off the line", new Vector3(2.2f, 0.5f, -3.8f), new Vector3(0.8f, 1f, 0.8f), 0f, 0f },
        // Slanted along the line a metre above it: its box round the world axes holds the line, the beam does not.
        { "a beam slanted above the line", new Vector3(0f, 3.32f, -1.52f), new Vector3(0.4f, 0.2f, 3.6f), 29.1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void TargetOpacity_FadesWhatHidesTheFocusOrSitsInFrontOfIt(string what, Vector3 center, Vector3 size, float tilt, float expected)
    {
        Matrix4x4 world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationX(tilt * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center);
        float opacity = SceneryFade.TargetOpacity(_eye, _forward, _focus, _unitMin, _unitMax, world);
        Assert.True(MathF.Abs(opacity - expected) < 0.02f, $"{what}: opacity {opacity:F2}, expected {expected:F2}");
    }

    [Fact]
    public void WithoutAFocus_OnlyPiecesAtTheLensFade()
    {
        Matrix4x4 wall = Matrix4x4.CreateScale(3f, 3f, 0.4f) * Matrix4x4.CreateTranslation(0f, 1.5f, -1.5f);
        Matrix4x4 atLens = Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(1f, 4.6f, -6.6f);
        Assert.Equal(1f, SceneryFade.TargetOpacity(_eye, _forward, null, _unitMin, _unitMax, wall));
        Assert.Equal(0f, SceneryFade.TargetOpacity(_eye, _forward, null, _unitMin, _unitMax, atLens));
    }

    [Fact]
    public void Opacity_EasesTowardsItsTarget_AndComesBackAfterward()
    {
        using var host = new GameHost();
        host.LoadSceneNow(new CodeScene("Fade", (h, _) => h.CreateObject("Wall").AddComponent<MeshRenderer>()));
        MeshRenderer wall = host.Renderers.MeshRenderers[0];
        Mesh mesh = MeshBuilder.Box(Vector3.One);
        Matrix4x4 across = Matrix4x4.CreateScale(3f, 3f, 0.4f) * Matrix4x4.CreateTranslation(0f, 1.5f, -1.5f);
        var fade = new SceneryFade();

        // 0.1 s at 4 per second: from the first sight (taken faded at once) it holds the ghost's opacity...
        fade.BeginFrame(_eye, _forward, _focus, 0.1f, 1);
        Assert.Equal(SceneryFade.BlockingOpacity, fade.Opacity(wall, mesh, across), 3);
        // ...and once nothing is focused it climbs back 0.4 a tenth of a second, to fully drawn.
        float[] seen = new float[3];
        for (int frame = 0; frame < 3; frame++)
        {
            fade.BeginFrame(_eye, _forward, null, 0.1f, 2 + frame);
            seen[frame] = fade.Opacity(wall, mesh, across);
        }
        Assert.Equal(new[] { 0.7f, 1f, 1f }, seen.Select(o => MathF.Round(o, 3)));
        Assert.Equal(1f, fade.Current(wall));
    }

    [Theory]
    // distance from the lens (metres), the share of its size and opacity a particle keeps
    [InlineData(0.3f, 0f)]
    [InlineData(1.45f, 0.5f)]
    [InlineData(3f, 1f)]
    public void Particles_ShrinkAwayNearTheLens(float distance, float expected) =>
        Assert.Equal(expected, SceneryFade.ParticleScale(distance), 2);
}
