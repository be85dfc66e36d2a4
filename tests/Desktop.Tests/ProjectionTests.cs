/*
 * Checks the matrix from SceneRenderer.GlProjection against the engine camera in three ways: where
 * a world point lands on screen, which depths the clip planes map to, and which boxes a Frustum
 * built from it accepts. Each test creates a camera in a code-built scene, transposes the
 * projection and multiplies the camera's view matrix by it, in that order, to get from world to
 * clip space.
 */
using System.Numerics;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Desktop.Tests;

public class ProjectionTests
{
    [Theory]
    // world point the renderer's matrices and the engine camera must agree on
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 1f, 4f)]
    [InlineData(-2f, 0.5f, 10f)]
    [InlineData(1f, 2.5f, -1f)]
    public void RendererProjection_PutsPointsWhereTheCameraSays(float x, float y, float z)
    {
        using var host = new GameHost();
        host.LoadSceneNow(new CodeScene("Camera", (h, _) =>
        {
            SceneObject eye = h.CreateObject("Camera");
            eye.Node.Position = new Vector3(1.5f, 5f, -7f);
            eye.Node.LookAt(new Vector3(0f, 0f, 2f));
            Camera camera = eye.AddComponent<Camera>();
            camera.FieldOfView = 58f;
            camera.NearClip = 0.3f;
            camera.FarClip = 200f;
        }));
        Camera camera = host.MainCamera!;
        var world = new Vector3(x, y, z);

        // raylib's matrices are column-major maths; in System.Numerics' row-vector form the
        // projection is transposed and the view is the engine's own.
        Matrix4x4 projection = Matrix4x4.Transpose(SceneRenderer.GlProjection(camera, host.Screen.Width, host.Screen.Height));
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * projection);
        // Dividing by W gives -1 to 1 across the view, which is then mapped to pixels: 0 becomes
        // half the width. Y is not flipped, as the camera's screen Y also grows upwards.
        var screen = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * host.Screen.Width, (clip.Y / clip.W * 0.5f + 0.5f) * host.Screen.Height);

        Vector3 expected = camera.WorldToScreenPoint(world);
        Assert.Equal(expected.X, screen.X, 0.05f);
        Assert.Equal(expected.Y, screen.Y, 0.05f);
    }

    [Fact]
    public void RendererProjection_SpansOpenGlDepthBetweenTheClipPlanes()
    {
        using var host = new GameHost();
        host.LoadSceneNow(new CodeScene("Camera", (h, _) =>
        {
            Camera c = h.CreateObject("Camera").AddComponent<Camera>();
            c.NearClip = 0.5f;
            c.FarClip = 100f;
        }));
        Camera camera = host.MainCamera!;
        Matrix4x4 projection = Matrix4x4.Transpose(SceneRenderer.GlProjection(camera, 720, 1280));
        // The camera looks along +Z from the origin.
        float Depth(float distance)
        {
            Vector4 clip = Vector4.Transform(new Vector4(0f, 0f, distance, 1f), camera.ViewMatrix * projection);
            // Depth after the divide is not linear: with planes at 0.5 and 100, a point at
            // distance 1 is already near 0, halfway through the range.
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Depth(0.5f), 1e-4f);
        Assert.Equal(1f, Depth(100f), 1e-3f);
    }

    /// <summary>
    /// The two boxes of half size 1.5 bracket the right edge. At 60 degrees vertically and
    /// 720x1280, the view reaches about 3.7 sideways at their far face, z = 11.5: the box starting
    /// at x = 2.5 is partly inside, the one starting at 4.5 is outside. The last two cases straddle
    /// the near and far planes and must still count as visible.
    /// </summary>
    [Theory]
    // box centre, half size, whether a camera at the origin looking along +Z may see it
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, 150f, 0.5f, false)]
    [InlineData(50f, 0f, 10f, 0.5f, false)]
    [InlineData(-50f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, 30f, 10f, 0.5f, false)]
    [InlineData(4f, 0f, 10f, 1.5f, true)]
    [InlineData(6f, 0f, 10f, 1.5f, false)]
    [InlineData(0f, 0f, 0f, 3f, true)]
    [InlineData(0f, 0f, 99.8f, 0.5f, true)]
    public void Frustum_SkipsOnlyWhatTheCameraCannotSee(float x, float y, float z, float half, bool visible)
    {
        using var host = new GameHost();
        host.LoadSceneNow(new CodeScene("Camera", (h, _) =>
        {
            Camera c = h.CreateObject("Camera").AddComponent<Camera>();
            c.FieldOfView = 60f;
            c.NearClip = 0.5f;
            c.FarClip = 100f;
        }));
        Camera camera = host.MainCamera!;
        var frustum = new Frustum(camera.ViewMatrix * Matrix4x4.Transpose(SceneRenderer.GlProjection(camera, 720, 1280)));
        var center = new Vector3(x, y, z);
        // Intersects takes the minimum and maximum corners, so centre (4, 0, 10) with half size
        // 1.5 becomes (2.5, -1.5, 8.5) to (5.5, 1.5, 11.5).
        Assert.Equal(visible, frustum.Intersects(center - new Vector3(half), center + new Vector3(half)));
    }
}
