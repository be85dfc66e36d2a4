/*
 * Checks that PoseHash.Text reacts to changes in a scene and only to them. The first test builds a
 * small scene, hashes it, makes one change picked by name and hashes again without running a frame
 * in between. The second loads the game's own content, taps, and then expects ten consecutive
 * frames to give ten different hashes.
 */
using System.Numerics;
using Foamstrike.Content;
using Foamstrike.Content.Showcase;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;

namespace Foamstrike.Desktop.Tests;

/// <summary>The pose hash sees every scene object, not only bodies and particles.</summary>
public sealed class PoseHashTests
{
    [Theory]
    // what changes on a plain object (no body, no renderer) or a UI element
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("scale")]
    [InlineData("switch off")]
    [InlineData("move a child")]
    [InlineData("slide a UI element")]
    [InlineData("fade a UI element")]
    public void AnyChangeOfAPlainObjectOrUiElement_ChangesTheHash(string change)
    {
        using var host = new GameHost();
        // Assigned inside the scene's build callback, which has run by the time LoadSceneNow
        // returns; the switch below depends on that.
        SceneObject thing = null!, child = null!;
        UiRect panel = null!;
        host.LoadSceneNow(new CodeScene("Plain", (h, scene) =>
        {
            thing = scene.CreateObject("Thing");
            child = h.CreateObject("Child", thing.Node);
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            panel = h.CreateObject("Panel", canvas.Node).AddComponent<UiRect>();
            panel.SceneObject.AddComponent<UiImage>();
        }));
        string before = PoseHash.Text(host);
        // Hashing an untouched scene twice must give the same text, otherwise the difference
        // asserted at the end would prove nothing about the change.
        Assert.Equal(before, PoseHash.Text(host));
        switch (change)
        {
            case "move":
                thing.Node.Position += new Vector3(0f, 0f, 1e-3f);
                break;
            case "turn":
                thing.Node.Rotation = Quaternion.CreateFromYawPitchRoll(0.01f, 0f, 0f);
                break;
            case "scale":
                thing.Node.LocalScale = new Vector3(1.01f);
                break;
            case "switch off":
                thing.SetActive(false);
                break;
            case "move a child":
                // Moves the child alone and leaves its parent where it was, so the hash has to
                // reach below the root objects to notice.
                child.Node.LocalPosition = new Vector3(0.5f, 0f, 0f);
                break;
            case "slide a UI element":
                panel.AnchoredPosition += new Vector2(0f, 1f);
                break;
            // Handles "fade a UI element". A new InlineData name needs its own case, because any
            // unmatched name ends up fading the panel.
            default:
                panel.GetComponent<UiImage>()!.Alpha = 0.5f;
                break;
        }
        Assert.NotEqual(before, PoseHash.Text(host));
    }

    [Fact]
    public void WhileTheHeroRuns_TheHashChangesEveryFrame()
    {
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Seed = 3 });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        Assert.True(host.LoadSceneNow(0));
        host.RunFrames(20);
        var centre = new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f);
        // Down and up are queued together at the screen centre as one tap, before the 120 frames
        // that precede the first hash.
        host.Pointer.Enqueue(PointerEventKind.Down, centre);
        host.Pointer.Enqueue(PointerEventKind.Up, centre);
        host.RunFrames(120);

        var seen = new HashSet<string>();
        for (int i = 0; i < 10; i++)
        {
            host.RunFrame(1f / 60f);
            // Add returns false for a text already in the set, so each frame is compared with all
            // the earlier ones, not just the one before it.
            Assert.True(seen.Add(PoseHash.Text(host)), $"frame {host.Time.FrameCount} hashed like an earlier one");
        }
    }
}
