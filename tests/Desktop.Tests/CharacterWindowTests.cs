/*
 * Renders the hero in a real window and judges the saved picture by its pixel colours. Each test
 * installs the content on the shared host, loads a scene built in code with ground, hero and
 * camera, and has the window draw a few fixed frames into a PNG. World points near the hero are
 * then projected through that same host's camera to find which pixels to read. The order matters:
 * the scene has to be loaded before the shot, and points are projected after it, while the host
 * still holds the pose and camera that were drawn.
 */
using System.Numerics;
using Foamstrike.Content;
using Foamstrike.Content.Characters;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Desktop.Tests;

/// <summary>The hero in the real window: his face, his hair and the shadow he throws, standing and in the air.</summary>
[Collection(WindowCollection.Name)]
public sealed class CharacterWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each its own folder and
    /// no run reads another's picture.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-hero-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        // A test that fails before its screenshot is saved may leave no folder, and deleting a
        // missing one would throw.
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private static readonly Rgba _sand = Rgba.FromBytes(240, 218, 170);

    private SceneObject AddHero(GameHost host, Vector3 at, float yaw)
    {
        // The template is looked up by name in this host's prefabs, so the content has to be
        // installed on it first.
        SceneObject hero = host.Instantiate(host.Prefabs.GetTemplate(host, CharacterBuilder.PrefabName)!);
        hero.Node.Position = at;
        // Yaw is given in degrees and turned into radians: 180 becomes pi, a half turn about the
        // vertical axis.
        hero.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        return hero;
    }

    private static void AddGround(GameHost host)
    {
        SceneObject ground = host.CreateObject("Ground");
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Plane(200f, 200f);
        renderer.SharedMaterial = new Material("Sand", _sand);
        SceneObject slab = host.CreateObject("Slab");
        // Half a metre down, the one metre thick slab has its top at y = 0, level with the drawn
        // plane.
        slab.Node.Position = new Vector3(0f, -0.5f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    private Screenshot Shoot(string name)
    {
        string path = Path.Combine(_directory, name + ".png");
        // Twenty frames of 1/60 s play a third of a second of game time, however fast the machine
        // draws.
        ExitCode exit = new DesktopWindow().Run(_host, new WindowOptions
        {
            Width = 720,
            Height = 1280,
            MaxFrames = 20,
            FixedFrameTime = 1f / 60f,
            ScreenshotPath = path,
            VSync = false,
        });
        Assert.Equal(ExitCode.Ok, exit);
        return Screenshot.Load(path);
    }

    private (int X, int Y) Pixel(Vector3 world)
    {
        Vector3 screen = _host.MainCamera!.WorldToScreenPoint(world);
        // A point behind the camera can still project to a plausible pixel, so it is refused
        // before its coordinates are used.
        Assert.True(screen.Z > 0f, $"{world} is behind the camera");
        // Screen height runs up from the bottom, picture rows down from the top: in a 1280 high
        // picture, screen y 1000 is row 280.
        return ((int)MathF.Round(screen.X), (int)MathF.Round(_host.Screen.Height - screen.Y));
    }

    [WindowFact]
    public void Hero_HasAFaceUnderHisHair()
    {
        GameContent.Install(_host);
        SceneObject hero = null!;
        _host.LoadSceneNow(new CodeScene("Hero close up", (host, _) =>
        {
            AddGround(host);
            // Turned to face the camera, which looks him in the eye from a metre and a half.
            hero = AddHero(host, Vector3.Zero, 180f);
            SceneObject eye = host.CreateObject("Camera");
            eye.Node.Position = new Vector3(0f, 1.75f, -1.5f);
            eye.Node.LookAt(new Vector3(0f, 1.6f, 0f));
            eye.AddComponent<Camera>().FieldOfView = 40f;
        }));
        Screenshot shot = Shoot("face");
        Node face = hero.Node.Find(CharacterBuilder.ModelName + "/" + CharacterBuilder.FacePath)!;
        // Taken from the node after the shot, so the sampled area follows the head wherever the
        // pose has put it.
        Vector3 center = face.Position, forward = face.Forward, up = face.Up;
        float r = CharacterDress.HeadRadius;

        // Across the face: skin and the dark ink of eyes, brows and mouth, not one flat skin tone.
        (int X, int Y) top = Pixel(center + up * r * 0.7f), bottom = Pixel(center - up * r * 0.75f);
        (int X, int Y) left = Pixel(center - face.Right * r * 0.6f), right = Pixel(center + face.Right * r * 0.6f);
        int ink = 0, skin = 0;
        // Min and max keep the loops running whichever way round the projected corners fall.
        for (int y = Math.Min(top.Y, bottom.Y); y <= Math.Max(top.Y, bottom.Y); y++)
        {
            for (int x = Math.Min(left.X, right.X); x <= Math.Max(left.X, right.X); x++)
            {
                Raylib_cs.Color c = shot.At(x, y);
                float luminance = Screenshot.Luminance((c.R, c.G, c.B));
                if (luminance < 70f)
                {
                    ink++;
                }
                else if (c.R > c.G + 20 && c.G > c.B + 10 && luminance > 120f)
                {
                    // Skin must step down from red to green to blue and be bright: (200, 150, 120)
                    // passes both colour steps, a grey fails them. Pixels that are neither ink nor
                    // skin are not counted.
                    skin++;
                }
            }
        }
        // Both ends are included, hence the added ones: corners 100 rows and 80 columns apart give
        // 101 * 81 = 8181 pixels, which need more than 204 of ink and 2045 of skin.
        int area = (Math.Abs(bottom.Y - top.Y) + 1) * (Math.Abs(right.X - left.X) + 1);
        Assert.True(ink > area / 40, $"{ink} dark pixels of {area} on the face: no eyes, brows or mouth");
        Assert.True(skin > area / 4, $"{skin} skin pixels of {area} on the face");

        // Hair on top of the head, brown and darker than the skin.
        (int X, int Y) crown = Pixel(center + up * (r * 1.05f) + forward * 0.02f);
        (float R, float G, float B) hair = shot.Average(crown.X, crown.Y);
        // Red well above blue rules out grey and black; the luminance limit rules out the bright
        // skin counted above.
        Assert.True(hair.R > hair.B + 20f && Screenshot.Luminance(hair) < 120f, $"the crown reads ({hair.R:F0},{hair.G:F0},{hair.B:F0}), not brown hair");
    }

    [WindowFact]
    public void Hero_ThrowsAClearShadow_StandingAndAFainterWiderOneInTheAir()
    {
        GameContent.Install(_host);
        _host.LoadSceneNow(new CodeScene("Hero shadows", (host, _) =>
        {
            AddGround(host);
            AddHero(host, new Vector3(1.3f, 0f, 0f), 0f);
            AddHero(host, new Vector3(-1.3f, 1.2f, 0f), 0f);
            // From behind and above, as the game's camera sees him.
            SceneObject eye = host.CreateObject("Camera");
            eye.Node.Position = new Vector3(0f, 5f, -6f);
            eye.Node.LookAt(new Vector3(0f, 0.5f, 0f));
            eye.AddComponent<Camera>().FieldOfView = 60f;
        }));
        Screenshot shot = Shoot("shadows");
        float Shade(Vector3 world)
        {
            (int x, int y) = Pixel(world);
            return Screenshot.Luminance(shot.Average(x, y));
        }

        // Beside his feet, well inside the shadow's radius, against open ground a metre and a half off.
        float standing = Shade(new Vector3(1.3f + 0.2f, 0f, -0.1f)), open = Shade(new Vector3(1.3f + 1.6f, 0f, -0.1f));
        // Mirrored to the outer side like the first pair, so each shadow is compared with open
        // ground on its own side, away from the other hero.
        float flying = Shade(new Vector3(-1.3f - 0.2f, 0f, -0.1f)), openBeside = Shade(new Vector3(-1.3f - 1.6f, 0f, -0.1f));
        Assert.True(standing < open - 25f, $"the standing hero's shadow {standing:F0} against open ground {open:F0}");
        Assert.True(flying < openBeside - 8f, $"the jumping hero's shadow {flying:F0} against open ground {openBeside:F0}");
        // With open ground at 200 on both sides, a standing shadow of 170 and a flying one of 185
        // pass all three checks.
        Assert.True(flying > standing + 5f, $"in the air the shadow {flying:F0} should be lighter than on the ground {standing:F0}");
        // Widened: ground 0.45 m out is still shaded under the jumper, where the standing hero's has faded out.
        float wideFlying = Shade(new Vector3(-1.3f - 0.45f, 0f, -0.1f)), wideStanding = Shade(new Vector3(1.3f + 0.45f, 0f, -0.1f));
        // The margin of 4 separates shaded from open: against ground at 200, the jumper's point
        // must read below 196 and the standing hero's above it.
        Assert.True(wideFlying < openBeside - 4f && wideStanding > open - 4f,
            $"0.45 m out: {wideFlying:F0} under the jumper, {wideStanding:F0} by the standing hero (open {openBeside:F0}, {open:F0})");
    }
}
