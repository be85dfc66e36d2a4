using System.Numerics;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Hosting.Bot;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.UI;

namespace Foamstrike.Desktop.Tests;

/// <summary>The bot sees what a player sees and touches only through the pointer.</summary>
public sealed class AutoplayBotTests
{
    /// <summary>Stands in for the buttons' actions: counts the calls its button's action list makes.</summary>
    private sealed class ActionRecorder : Behaviour
    {
        public int NextCalls { get; private set; }

        public int RestartCalls { get; private set; }

        /// <summary>Counts, and the button goes as a menu does when the next level loads.</summary>
        [Callable]
        public void NextLevel()
        {
            NextCalls++;
            SceneObject.SetActive(false);
        }

        [Callable]
        public void ManualRestartLevel() => RestartCalls++;
    }

    /// <summary>The full-screen tap area: takes presses, is no button.</summary>
    private sealed class TapRecorder : Behaviour, IPointerPressedHandler
    {
        public int Presses { get; private set; }

        public void OnPointerPressed(PointerEventData data) => Presses++;
    }

    /// <summary>A canvas over a tap area with a shown next button, a hidden one, a disabled one and a shown in-game restart.</summary>
    private sealed class Menu : IDisposable
    {
        public Menu()
        {
            Host = new GameHost();
            Host.LoadSceneNow(new CodeScene("Menu", (host, scene) =>
            {
                SceneObject canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<UiRect>();
                canvas.AddComponent<Canvas>();
                UiImage area = Element(canvas, "TapArea", Vector2.Zero, Host.Screen.Width, Host.Screen.Height);
                area.Colour = area.Colour.WithAlpha(0f);
                Tap = area.SceneObject.AddComponent<TapRecorder>();
                Shown = AddButton(canvas, "Next", new Vector2(260f, 200f), nameof(ActionRecorder.NextLevel));
                Hidden = AddButton(canvas, "HiddenNext", new Vector2(260f, 400f), nameof(ActionRecorder.NextLevel));
                Hidden.SceneObject.SetActive(false);
                Disabled = AddButton(canvas, "DisabledNext", new Vector2(260f, 600f), nameof(ActionRecorder.NextLevel));
                Disabled.GetComponent<Button>()!.Interactable = false;
                Restart = AddButton(canvas, "Restart", new Vector2(560f, 1100f), nameof(ActionRecorder.ManualRestartLevel));
            }));
        }

        public GameHost Host { get; }

        public TapRecorder Tap { get; private set; } = null!;

        public ActionRecorder Shown { get; private set; } = null!;

        public ActionRecorder Hidden { get; private set; } = null!;

        public ActionRecorder Disabled { get; private set; } = null!;

        public ActionRecorder Restart { get; private set; } = null!;

        private UiImage Element(SceneObject parent, string name, Vector2 at, float width, float height)
        {
            SceneObject obj = Host.CreateObject(name, parent.Node);
            UiRect rect = obj.AddComponent<UiRect>();
            rect.SetAnchors(Vector2.Zero, Vector2.Zero);
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(width, height);
            rect.AnchoredPosition = at;
            return obj.AddComponent<UiImage>();
        }

        private ActionRecorder AddButton(SceneObject canvas, string name, Vector2 at, string operation)
        {
            UiImage image = Element(canvas, name, at, 200f, 120f);
            ActionRecorder recorder = image.SceneObject.AddComponent<ActionRecorder>();
            Button button = image.SceneObject.AddComponent<Button>();
            Assert.True(button.OnClick.TryAdd(recorder, operation, null, out string? error), error);
            return recorder;
        }

        public void Play(AutoplayBot bot, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                bot.BeforeFrame();
                Host.RunFrame(1f / 60f);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // idle, clicks the shown next button must have had
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TheBotPressesOnlyTheShownEnabledNextButton_AndIdleOnlyTapsToStart(bool idle, int nextClicks)
    {
        using var menu = new Menu();
        var bot = new AutoplayBot(menu.Host, idle);
        // Long enough to settle and tap to start, and to see the menu stand still and press it.
        menu.Play(bot, 3 * (TapToStartRule.SettleFrames + PressNextOrRetryRule.SteadyFrames));

        Assert.Equal(1, menu.Tap.Presses);
        Assert.Equal(nextClicks, menu.Shown.NextCalls);
        Assert.Equal(0, menu.Hidden.NextCalls);
        Assert.Equal(0, menu.Disabled.NextCalls);
        Assert.Equal(0, menu.Restart.RestartCalls);
        // Every touch it made is one of the two above: the tap and the press that clicked.
        Assert.Equal(1 + nextClicks, bot.Hands.Presses);
        Assert.False(menu.Host.Pointer.Held);
    }

    [Fact]
    public void TheView_ListsOnlyButtonsAPlayerCouldPress()
    {
        using var menu = new Menu();
        var view = new PlayerView(menu.Host);
        menu.Host.RunFrame(1f / 60f);
        view.Refresh();

        Assert.Equal(
            new[] { menu.Shown.SceneObject, menu.Restart.SceneObject },
            view.Buttons.Select(b => ((Component)b.Button).SceneObject).ToArray());
        SeenButton next = view.Buttons[0];
        Assert.Equal(new Vector2(360f, 260f), next.ScreenRect.Center);
        Assert.True(PressNextOrRetryRule.IsNextOrRetry(next));
        Assert.False(PressNextOrRetryRule.IsNextOrRetry(view.Buttons[1]));
    }

    [Fact]
    public void ATouchOffAButton_IsRefusedWhereAButtonShows_AndSendsNothing()
    {
        using var menu = new Menu();
        var view = new PlayerView(menu.Host);
        var hands = new BotHands(menu.Host.Pointer);
        menu.Host.RunFrame(1f / 60f);
        view.Refresh();

        // On the shown button, and on the disabled one (which would swallow the press): refused,
        // for a tap as for a held press.
        Assert.False(hands.Tap(view, new Vector2(360f, 260f)));
        Assert.False(hands.Tap(view, new Vector2(360f, 660f)));
        Assert.False(hands.Hold(view, new Vector2(300f, 230f), 30));
        Assert.False(hands.HoldDown(view, new Vector2(360f, 260f), new FireAtTargetRule()));
        menu.Host.RunFrame(1f / 60f);
        Assert.False(menu.Host.Pointer.Pressed);
        Assert.Equal(0, hands.Presses);

        // Where the hidden one would be, the tap area is on top: taken.
        Assert.True(view.IsOverTapArea(new Vector2(360f, 460f)));
        Assert.True(hands.Tap(view, new Vector2(360f, 460f)));
        menu.Host.RunFrame(1f / 60f);
        Assert.Equal(1, menu.Tap.Presses);
    }

    [Fact]
    public void AHeldPress_DragsThePointer_AndLetsGoWhereItWasDraggedTo()
    {
        using var menu = new Menu();
        var view = new PlayerView(menu.Host);
        var hands = new BotHands(menu.Host.Pointer);
        menu.Host.RunFrame(1f / 60f);
        view.Refresh();

        // frame 1 press · 2 drag · 5 release (held four frames)
        Assert.True(hands.Hold(view, new Vector2(360f, 460f), 4));
        menu.Host.RunFrame(1f / 60f);
        Assert.True(menu.Host.Pointer.Pressed);
        hands.BeforeFrame();
        hands.DragTo(new Vector2(400f, 520f));
        menu.Host.RunFrame(1f / 60f);
        Assert.True(menu.Host.Pointer.Held);
        Assert.Equal(new Vector2(40f, 60f), menu.Host.Pointer.Delta);
        for (int i = 0; i < 3; i++)
        {
            hands.BeforeFrame();
            menu.Host.RunFrame(1f / 60f);
        }
        Assert.True(menu.Host.Pointer.Released);
        Assert.Equal(new Vector2(400f, 520f), menu.Host.Pointer.Position);
        Assert.False(hands.IsBusy);
    }

    [Fact]
    public void ATriggerHeldDown_StaysDownThroughTheFrames_UntilItsRuleLiftsIt()
    {
        using var menu = new Menu();
        var view = new PlayerView(menu.Host);
        var hands = new BotHands(menu.Host.Pointer);
        var rule = new FireAtTargetRule();
        menu.Host.RunFrame(1f / 60f);
        view.Refresh();

        Assert.True(hands.HoldDown(view, new Vector2(360f, 460f), rule));
        Assert.Same(rule, hands.HeldBy);
        for (int i = 0; i < 3 * BotHands.TapHoldFrames; i++)
        {
            hands.BeforeFrame();
            menu.Host.RunFrame(1f / 60f);
            Assert.True(menu.Host.Pointer.Held || menu.Host.Pointer.Pressed, $"let go at frame {i}");
        }
        hands.Lift();
        menu.Host.RunFrame(1f / 60f);
        Assert.True(menu.Host.Pointer.Released);
        Assert.False(hands.IsBusy);
        Assert.Null(hands.HeldBy);
        // Lifting a finger that is up sends nothing.
        hands.Lift();
        menu.Host.RunFrame(1f / 60f);
        Assert.False(menu.Host.Pointer.Released);
        Assert.Equal(1, hands.Presses);
    }
}
