using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Enemies;
using Foamstrike.Flow;
using Raylib_cs;
using Xunit.Abstractions;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// One window screenshot per level of the scene list, a moment into its first fight at a fixed frame
/// time, read against the same frame played headless: a full picture, the hero in his blue shirt
/// where he stands, and every enemy of the fight drawn inside its screen rectangle.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ListedLevelScreenshotTests : IDisposable
{
    private const int Seed = 3;

    /// <summary>Frames past the start of the first fight: he has braked, the enemies come on, little foam yet.</summary>
    private const int IntoTheFight = 30;

    /// <summary>Set to a folder to keep the screenshots there, to look at them.</summary>
    private const string KeepVariable = "FOAMSTRIKE_LEVEL_SHOTS";

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-levelshot-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public ListedLevelScreenshotTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    public static TheoryData<int, string> Levels => ListedLevels.All();

    /// <summary>What the frame shows, from the same play headless: the hero's chest and the fight's living enemies, in game-view pixels (origin bottom left).</summary>
    private static (Vector2 Chest, List<Rect> Enemies) Frame(int level, int frames)
    {
        (GameHost host, var bot) = ListedLevels.Launch(level, Seed);
        using (host)
        {
            for (int i = 0; i < frames; i++)
            {
                ListedLevels.Step(host, bot);
            }
            Camera camera = host.MainCamera!;
            Player player = host.FindComponent<Player>()!;
            Vector3 chest = camera.WorldToScreenPoint(player.Node.Position + new Vector3(0f, 1.2f, 0f));
            var rects = new List<Rect>();
            foreach (var target in host.FindComponent<Foamstrike.Combat.PlayerCombatController>()!.Targets)
            {
                if (target is not Enemy enemy || enemy.IsDead || enemy.IsDying)
                {
                    continue;
                }
                Vector2 min = new(float.MaxValue), max = new(float.MinValue);
                foreach (BodyPart part in enemy.BodyParts)
                {
                    Vector3 screen = camera.WorldToScreenPoint(part.Node.Position);
                    min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
                    max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
                }
                // Bone origins sit at the joints: widen a little for the flesh, more below for the feet.
                rects.Add(new Rect(min.X - 6f, min.Y - 20f, max.X - min.X + 12f, max.Y - min.Y + 30f));
            }
            return (new Vector2(chest.X, chest.Y), rects);
        }
    }

    // Trousers, sleeves and dark hair: the enemies' dark clothes, which nothing else bright in the
    // scenery wears.
    private static bool IsDarkCloth(Color c) => c.R < 95 && c.G < 95 && c.B < 110;

    // The hero's blue shirt, as lit; the water and the sky are greener or paler.
    private static bool IsHeroShirt(Color c) => c.B > c.R + 60 && c.B > c.G + 45 && c.B > 120;

    private static int Count(Screenshot image, Rect rect, Func<Color, bool> test)
    {
        // The window is the game view at three quarters; rows run from the top.
        float scale = image.Width / 720f;
        int count = 0;
        for (int y = (int)(rect.Y * scale); y <= (int)((rect.Y + rect.Height) * scale); y++)
        {
            for (int x = (int)(rect.X * scale); x <= (int)((rect.X + rect.Width) * scale); x++)
            {
                if (x >= 0 && x < image.Width && y >= 0 && y < image.Height && test(image.At(x, image.Height - 1 - y)))
                {
                    count++;
                }
            }
        }
        return count;
    }

    [WindowTheory]
    [MemberData(nameof(Levels))]
    public void ListedLevel_AtItsFirstFight_ShowsAFullPicture_TheHero_AndEveryEnemyInItsRectangle(int level, string file)
    {
        Directory.CreateDirectory(_directory);
        int frames = ListedLevels.FirstFightFrame(level, Seed) + IntoTheFight;
        (Vector2 chest, List<Rect> enemies) = Frame(level, frames);

        string shot = Path.Combine(_directory, $"level{level:00}.png");
        GameProcess.RunOk("--level", level.ToString(), "--autoplay", "--seed", Seed.ToString(), "--fixed-time", "--fps", "0",
            "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", _directory);
        if (Environment.GetEnvironmentVariable(KeepVariable) is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
        Screenshot image = Screenshot.Load(shot);

        // A full picture: many colours, the sky at the top unlike the ground at the bottom.
        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                Color c = image.At(x, y);
                colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
            }
        }
        var sky = image.Average(image.Width / 2, image.Height / 40, 6);
        var ground = image.Average(image.Width / 2, image.Height - image.Height / 40, 6);
        float apart = MathF.Abs(sky.R - ground.R) + MathF.Abs(sky.G - ground.G) + MathF.Abs(sky.B - ground.B);
        _output.WriteLine($"{file} at frame {frames}: {colours.Count} colours, sky {sky}, ground {ground}");
        Assert.True(colours.Count >= 200, $"{file}: only {colours.Count} colours: the frame is nearly blank");
        Assert.True(apart >= 30f, $"{file}: the top and the bottom of the frame look alike ({sky} against {ground})");

        // The hero, from behind: his shirt at his chest.
        int shirt = Count(image, new Rect(chest.X - 10f, chest.Y - 12f, 20f, 24f), IsHeroShirt);
        _output.WriteLine($"  hero's shirt: {shirt} pixels about ({chest.X:0}, {chest.Y:0})");
        Assert.True(shirt >= 20, $"{file}: the hero's blue shirt does not show at his chest ({shirt} pixels)");

        // Every enemy of the fight, in view and drawn where it stands.
        Assert.NotEmpty(enemies);
        foreach (Rect rect in enemies)
        {
            Assert.True(rect.X > 0f && rect.X + rect.Width < 720f && rect.Y > 0f && rect.Y + rect.Height < 1280f,
                $"{file}: an enemy of the first fight stands off the screen ({rect.X:0}, {rect.Y:0}, {rect.Width:0} x {rect.Height:0})");
            int cloth = Count(image, rect, IsDarkCloth);
            _output.WriteLine($"  enemy at ({rect.X:0}, {rect.Y:0}, {rect.Width:0} x {rect.Height:0}): {cloth} dark cloth pixels");
            Assert.True(cloth >= 6, $"{file}: the enemy at ({rect.X:0}, {rect.Y:0}) is not drawn inside its rectangle ({cloth} dark cloth pixels)");
        }
    }
}
