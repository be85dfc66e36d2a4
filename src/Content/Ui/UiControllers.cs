/*
 * Builds the animator controllers and clips that move the level UI. Register stores each
 * controller under its name, and the UI builders fetch it by that name. Elements that come and go
 * share one state machine, made by ShowHide; the kill counter, the blackout and the weapon card
 * have no way back once shown, and the start hint and the pointing hand wire their own states.
 * Clips reach components and children by name, and their hidden poses are repeated as start poses
 * in the builders, so a change on one side has to be matched on the other.
 */
using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.UI;
using static Foamstrike.Content.Ui.UiTween;

namespace Foamstrike.Content.Ui;

/// <summary>
/// The level UI's animation controllers: every visible change is a trigger that plays a clip which
/// slides, scales and fades with ease-out and a little overshoot. Clips animate the animator's own
/// rectangle ("") or named children, never a rectangle that code also places.
/// </summary>
public static class UiControllers
{
    public const string PauseButton = "UiPauseButton";
    public const string MenuButton = "UiMenuButton";
    public const string StateTitle = "UiStateTitle";
    public const string KillCounterName = "UiKillCounter";
    public const string Blackout = "UiBlackout";
    public const string TutorialText = "UiTutorialText";
    public const string StartHint = "UiStartHint";
    public const string PointerHand = "UiPointerHand";
    public const string ProgressBar = "UiProgressBar";
    public const string WeaponCard = "UiWeaponCard";

    /// <summary>Where the menu buttons rest, in their panel (anchored at its bottom centre).</summary>
    public static readonly Vector2 MenuButtonRest = new(0f, 185f);

    /// <summary>Where the outcome word rests, under the level number.</summary>
    public static readonly Vector2 StateTitleRest = new(0f, -190f);

    /// <summary>
    /// Where the build hint's fingertip rests and where it presses, from the structure's screen
    /// point: well under the structure, so neither the hand nor its ripple covers the structure or
    /// the bar above it, also once the camera has come up to the fight and the structure sits lower.
    /// </summary>
    public static readonly Vector2 GloveRest = new(0f, -190f);
    /// <summary>
    /// 22 units above the rest position, so the press moves toward the structure's point and stops
    /// 168 short of it.
    /// </summary>
    public static readonly Vector2 GlovePress = new(0f, -168f);

    /// <summary>
    /// Clips address a component by its type name and a value by its property name. With nameof a
    /// renamed type carries through, while the child paths in the clips are plain text and do not.
    /// </summary>
    private const string _rect = nameof(Engine.UI.UiRect);
    private const string _group = nameof(Engine.UI.CanvasGroup);
    private const string _image = nameof(Engine.UI.UiImage);
    private const string _position = AnimatedPropertyNames.AnchoredPosition;
    private const string _scale = AnimatedPropertyNames.Scale;
    private const string _alpha = AnimatedPropertyNames.Alpha;

    public static void Register(GameHost host)
    {
        host.Assets.Add(PauseButton, BuildPauseButton());
        host.Assets.Add(MenuButton, BuildMenuButton());
        host.Assets.Add(StateTitle, BuildStateTitle());
        host.Assets.Add(KillCounterName, BuildKillCounter());
        host.Assets.Add(Blackout, BuildBlackout());
        host.Assets.Add(TutorialText, BuildTutorialText());
        host.Assets.Add(StartHint, BuildStartHint());
        host.Assets.Add(PointerHand, BuildPointerHand());
        host.Assets.Add(ProgressBar, BuildProgressBar());
        host.Assets.Add(WeaponCard, BuildWeaponCard());
    }

    public static AnimatorController BuildPauseButton()
    {
        // Only the scale is animated, so this rectangle needs no CanvasGroup. The length of a
        // Hidden clip has no visible effect, as the clip holds a single pose.
        AnimationClip hidden = Clip("Hidden", 0.1f).Property("", _rect, _scale, Hold(Vector2.Zero)).Build();
        AnimationClip show = Clip("Appear", 0.4f).Property("", _rect, _scale, Vectors(0f, 0.4f, Vector2.Zero, Vector2.One, EaseOutBack)).Build();
        AnimationClip hide = Clip("Disappear", 0.25f).Property("", _rect, _scale, Vectors(0f, 0.25f, Vector2.One, Vector2.Zero, EaseIn)).Build();
        return ShowHide(PauseButton, MenusController.PauseButtonAppearTrigger, MenusController.PauseButtonDisappearTrigger, hidden, show, hide);
    }

    public static AnimatorController BuildMenuButton()
    {
        Vector2 below = MenuButtonRest - new Vector2(0f, 520f);
        AnimationClip hidden = Clip("Hidden", 0.1f)
            .Property("", _rect, _position, Hold(below))
            .Property("", _group, _alpha, Hold(0f))
            .Build();
        // The first two numbers of a track are its start and its duration: the fade is done at 0.2
        // while the slide goes on to 0.55, so the button is solid for most of its way.
        AnimationClip show = Clip("SlideUp", 0.55f)
            .Property("", _rect, _position, Vectors(0f, 0.55f, below, MenuButtonRest, EaseOutBack))
            .Property("", _group, _alpha, Floats(0f, 0.2f, 0f, 1f, EaseOut))
            .Build();
        // The fade waits 0.1 and ends with the slide at 0.1 + 0.2 = 0.3, so the button is seen
        // starting to drop before it vanishes.
        AnimationClip hide = Clip("SlideBack", 0.3f)
            .Property("", _rect, _position, Vectors(0f, 0.3f, MenuButtonRest, below, EaseIn))
            .Property("", _group, _alpha, Floats(0.1f, 0.2f, 1f, 0f, EaseIn))
            .Build();
        // The trigger names are written out here and equal the clip names, which ShowHide also
        // uses as state names. Code that fires them must use the same text.
        return ShowHide(MenuButton, "SlideUp", "SlideBack", hidden, show, hide);
    }

    public static AnimatorController BuildStateTitle()
    {
        // -190 + 170 = -20, so the word starts up over the level number and drops to its place
        // below it.
        Vector2 above = StateTitleRest + new Vector2(0f, 170f);
        AnimationClip hidden = Clip("Hidden", 0.1f)
            .Property("", _rect, _position, Hold(above))
            .Property("", _group, _alpha, Hold(0f))
            .Build();
        AnimationClip show = Clip("SlideDown", 0.5f)
            .Property("", _rect, _position, Vectors(0f, 0.5f, above, StateTitleRest, EaseOutBack))
            .Property("", _rect, _scale, Vectors(0f, 0.5f, new Vector2(1.25f), Vector2.One, EaseOutBack))
            .Property("", _group, _alpha, Floats(0f, 0.2f, 0f, 1f, EaseOut))
            .Build();
        AnimationClip hide = Clip("SlideBack", 0.3f)
            .Property("", _rect, _position, Vectors(0f, 0.3f, StateTitleRest, above, EaseIn))
            .Property("", _group, _alpha, Floats(0f, 0.3f, 1f, 0f, EaseIn))
            .Build();
        return ShowHide(StateTitle, "SlideDown", "SlideBack", hidden, show, hide);
    }

    public static AnimatorController BuildKillCounter()
    {
        // Comes a moment after the title, so the eye reads one, then the other.
        AnimationClip hidden = Clip("Hidden", 0.1f)
            .Property("", _rect, _scale, Hold(new Vector2(0.4f)))
            .Property("", _group, _alpha, Hold(0f))
            .Build();
        // Both tracks start at 0.2: the scale ends at 0.2 + 0.4 = 0.6, the clip's full length, and
        // the fade ends at 0.35.
        AnimationClip show = Clip("Enable", 0.6f)
            .Property("", _rect, _scale, Vectors(0.2f, 0.4f, new Vector2(0.4f), Vector2.One, EaseOutBack))
            .Property("", _group, _alpha, Floats(0.2f, 0.15f, 0f, 1f, EaseOut))
            .Build();
        var controller = new AnimatorController(KillCounterName);
        controller.AddState("Hidden", hidden);
        AnimatorState shownState = controller.AddState("Enable", show);
        // There is no hide trigger and no transition back to Hidden, so once shown the counter
        // stays shown as far as this controller goes.
        controller.AddAnyStateTransition(shownState).OnTrigger(KillCounter.EnableTrigger);
        return controller;
    }

    public static AnimatorController BuildBlackout()
    {
        AnimationClip hidden = Clip("Hidden", 0.1f).Property("", _image, _alpha, Hold(0f)).Build();
        // Animates the image's own alpha and not a group's, so the blackout object needs no
        // CanvasGroup. Stopping at 0.62 keeps the scene visible behind it.
        AnimationClip show = Clip("ScreenBlackout", 0.6f).Property("", _image, _alpha, Floats(0f, 0.6f, 0f, 0.62f, EaseOut)).Build();
        var controller = new AnimatorController(Blackout);
        controller.AddState("Hidden", hidden);
        AnimatorState shown = controller.AddState("ScreenBlackout", show);
        controller.AddAnyStateTransition(shown).OnTrigger(MenusController.ScreenBlackoutTrigger);
        return controller;
    }

    public static AnimatorController BuildTutorialText()
    {
        AnimationClip hidden = Clip("Hidden", 0.1f)
            .Property("", _rect, _scale, Hold(new Vector2(0.6f)))
            .Property("", _group, _alpha, Hold(0f))
            .Build();
        AnimationClip show = Clip("Appear", 0.4f)
            .Property("", _rect, _scale, Vectors(0f, 0.4f, new Vector2(0.6f), Vector2.One, EaseOutBack))
            .Property("", _group, _alpha, Floats(0f, 0.2f, 0f, 1f, EaseOut))
            .Build();
        // Starts and ends at scale 1 with full alpha, the last pose of Appear, so neither the
        // hand-over nor the loop's restart makes the words jump.
        AnimationClip shown = Clip("Shown", 1.2f).Loop()
            .Property("", _rect, _scale, (0f, Vector2.One), (0.6f, new Vector2(1.05f)), (1.2f, Vector2.One))
            .Property("", _group, _alpha, Hold(1f))
            .Build();
        AnimationClip hide = Clip("Disappear", 0.25f)
            .Property("", _rect, _scale, Vectors(0f, 0.25f, Vector2.One, new Vector2(0.8f), EaseIn))
            .Property("", _group, _alpha, Floats(0f, 0.25f, 1f, 0f, EaseIn))
            .Build();
        return ShowHide(TutorialText, TutorialsText.AppearTrigger, TutorialsText.DisappearTrigger, hidden, show, hide, shown);
    }

    /// <summary>
    /// The start hint loops its gesture until "Disappear": a hold and drag (the hand pressed,
    /// sweeping side to side over its track) or, with the flag "Tap", a tap with a ripple.
    /// </summary>
    public static AnimatorController BuildStartHint()
    {
        // The hand swings from -150 to 150, 300 units in all, and so stays over the track, which
        // is 420 wide.
        const float sweep = 150f;
        // One second each way, ending where it began, so the loop has no jump. This clip and Tap
        // both set the hand's position and scale and the alpha of Track and Ripple, so switching
        // gestures clears what the other one left behind.
        AnimationClip drag = Clip("HoldAndDrag", 2f).Loop()
            .Property("Gesture/Hand", _rect, _position,
                Concat(Vectors(0f, 1f, new Vector2(-sweep, 0f), new Vector2(sweep, 0f), EaseInOut),
                       Vectors(1f, 1f, new Vector2(sweep, 0f), new Vector2(-sweep, 0f), EaseInOut)))
            .Property("Gesture/Hand", _rect, _scale, Hold(new Vector2(0.9f)))
            .Property("Gesture/Track", _group, _alpha, Hold(1f))
            .Property("Gesture/Ripple", _group, _alpha, Hold(0f))
            .Property("", _group, _alpha, Hold(1f))
            .Build();
        // The finger is down at 0.18 and the ripple starts at that moment, growing and fading
        // until 0.18 + 0.6 = 0.78. What is left up to 1.1 is the pause between taps.
        AnimationClip tap = Clip("Tap", 1.1f).Loop()
            .Property("Gesture/Hand", _rect, _position, Hold(Vector2.Zero))
            .Property("Gesture/Hand", _rect, _scale, (0f, Vector2.One), (0.18f, new Vector2(0.82f)), (0.36f, Vector2.One), (1.1f, Vector2.One))
            .Property("Gesture/Ripple", _rect, _scale, Vectors(0.18f, 0.6f, new Vector2(0.3f), new Vector2(1.4f), EaseOut))
            .Property("Gesture/Ripple", _group, _alpha, (0f, 0f), (0.18f, 0.9f), (0.78f, 0f), (1.1f, 0f))
            .Property("Gesture/Track", _group, _alpha, Hold(0f))
            .Property("", _group, _alpha, Hold(1f))
            .Build();
        AnimationClip gone = Clip("Disappear", 0.3f)
            .Property("", _group, _alpha, Floats(0f, 0.3f, 1f, 0f, EaseIn))
            .Property("", _rect, _scale, Vectors(0f, 0.3f, Vector2.One, new Vector2(0.85f), EaseIn))
            .Build();
        var controller = new AnimatorController(StartHint);
        AnimatorState dragState = controller.AddState("HoldAndDrag", drag);
        AnimatorState tapState = controller.AddState("Tap", tap);
        AnimatorState goneState = controller.AddState("Disappear", gone);
        // There is no Hidden state: the hint starts in the drag gesture, and the flag moves it to
        // the tap and back at any time before it disappears.
        dragState.AddTransition(tapState).IfTrue(StartGameHint.TapFlag);
        tapState.AddTransition(dragState).IfFalse(StartGameHint.TapFlag);
        // No transition leaves Disappear, so a dismissed hint does not return through this
        // controller.
        dragState.AddTransition(goneState).OnTrigger(TutorialsManager.DisappearTrigger).Blend(0.05f);
        tapState.AddTransition(goneState).OnTrigger(TutorialsManager.DisappearTrigger).Blend(0.05f);
        return controller;
    }

    /// <summary>
    /// The build hint's hand: "Buildable" brings it in, the flag "Pointing" plays one press toward
    /// the point (whose end calls the replay), "Disappear" fades it out.
    /// </summary>
    public static AnimatorController BuildPointerHand()
    {
        AnimationClip hidden = Clip("Hidden", 0.1f).Property("", _group, _alpha, Hold(0f)).Build();
        AnimationClip show = Clip("Buildable", 0.35f)
            .Property("", _group, _alpha, Floats(0f, 0.2f, 0f, 1f, EaseOut))
            .Property("Glove", _rect, _scale, Vectors(0f, 0.35f, new Vector2(0.5f), Vector2.One, EaseOutBack))
            .Property("Glove", _rect, _position, Hold(GloveRest))
            .Build();
        AnimationClip idle = Clip("Shown", 0.1f)
            .Property("", _group, _alpha, Hold(1f))
            .Property("Glove", _rect, _scale, Hold(Vector2.One))
            .Property("Glove", _rect, _position, Hold(GloveRest))
            .Build();
        // One press: up by 0.22, back by 0.45, then still until the event at 0.7. The clip does
        // not loop. Another press needs the flag to go false, which returns the hand to Shown, and
        // then true again, which starts Point from its beginning.
        AnimationClip point = Clip("Point", 0.7f)
            .Property("", _group, _alpha, Hold(1f))
            .Property("Glove", _rect, _position, (0f, GloveRest), (0.22f, GlovePress), (0.45f, GloveRest), (0.7f, GloveRest))
            .Property("Glove", _rect, _scale, (0f, Vector2.One), (0.22f, new Vector2(0.88f)), (0.45f, Vector2.One), (0.7f, Vector2.One))
            .Event(0.7f, nameof(PointerTutorial.ReplayPointerTutorial))
            .Build();
        AnimationClip hide = Clip("Disappear", 0.25f)
            .Property("", _group, _alpha, Floats(0f, 0.25f, 1f, 0f, EaseIn))
            .Build();
        var controller = new AnimatorController(PointerHand);
        AnimatorState hiddenState = controller.AddState("Hidden", hidden);
        AnimatorState showState = controller.AddState("Buildable", show);
        AnimatorState idleState = controller.AddState("Shown", idle);
        AnimatorState pointState = controller.AddState("Point", point);
        AnimatorState hideState = controller.AddState("Disappear", hide);
        controller.AddBool(PointerTutorial.PointingFlag);
        hiddenState.AddTransition(showState).OnTrigger(PointerTutorial.BuildableTrigger);
        // The same rule as in ShowHide: a Disappear fired while hidden is used up here and cannot
        // end the next show.
        hiddenState.AddTransition(hiddenState).OnTrigger(PointerTutorial.DisappearTrigger);
        hideState.AddTransition(hiddenState).OnTrigger(PointerTutorial.DisappearTrigger);
        hideState.AddTransition(showState).OnTrigger(PointerTutorial.BuildableTrigger);
        showState.AddTransition(idleState).AtExitTime(1f);
        // Pointing starts only from Shown, so a flag set during Buildable waits until that clip
        // has played to its end.
        idleState.AddTransition(pointState).IfTrue(PointerTutorial.PointingFlag);
        pointState.AddTransition(idleState).IfFalse(PointerTutorial.PointingFlag).Blend(0.1f);
        // Each state in which the hand can be seen needs its own way out, or a Disappear fired in
        // it would find no transition.
        foreach (AnimatorState visible in new[] { showState, idleState, pointState })
        {
            visible.AddTransition(hideState).OnTrigger(PointerTutorial.DisappearTrigger).Blend(0.05f);
        }
        return controller;
    }

    public static AnimatorController BuildProgressBar()
    {
        AnimationClip hidden = Clip("Hidden", 0.1f)
            .Property("", _group, _alpha, Hold(0f))
            .Property("", _rect, _scale, Hold(new Vector2(0.6f)))
            .Build();
        AnimationClip show = Clip("Appear", 0.35f)
            .Property("", _group, _alpha, Floats(0f, 0.15f, 0f, 1f, EaseOut))
            .Property("", _rect, _scale, Vectors(0f, 0.35f, new Vector2(0.6f), Vector2.One, EaseOutBack))
            .Build();
        // Grows to 1.2 while it fades. These clips scale the Bar object and not its parent Anchor,
        // which carries the ScreenPointFollower.
        AnimationClip hide = Clip("Disappear", 0.3f)
            .Property("", _group, _alpha, Floats(0f, 0.3f, 1f, 0f, EaseIn))
            .Property("", _rect, _scale, Vectors(0f, 0.3f, Vector2.One, new Vector2(1.2f), EaseOut))
            .Build();
        return ShowHide(ProgressBar, HitPointsBar.AppearTrigger, HitPointsBar.DisappearTrigger, hidden, show, hide);
    }

    /// <summary>The next weapon's card pops in as its panel shows, just after the next button.</summary>
    public static AnimatorController BuildWeaponCard()
    {
        // Waits 0.35, then pops in until 0.35 + 0.45 = 0.8, while the next button's slide lasts
        // 0.55. It is the controller's only state, so it plays without any trigger.
        AnimationClip appear = Clip("Appear", 0.8f)
            .Property("", _rect, _scale, Vectors(0.35f, 0.45f, Vector2.Zero, Vector2.One, EaseOutBack))
            .Property("", _group, _alpha, Floats(0.35f, 0.15f, 0f, 1f, EaseOut))
            .Build();
        var controller = new AnimatorController(WeaponCard);
        controller.AddState("Appear", appear);
        return controller;
    }

    private static AnimationClipBuilder Clip(string name, float length) => new(name, length);

    /// <summary>
    /// Cubic ease, slow at both ends, so the dragging hand slows down before it turns. At t = 0.25
    /// it gives 0.0625 and at 0.75 it gives 0.9375; both halves meet at 0.5.
    /// </summary>
    private static float EaseInOut(float t) => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) * 0.5f;

    /// <summary>
    /// Joins two tracks that touch. The first key of b is dropped because it repeats the last key
    /// of a: in the drag, both are the right end at second 1. Times are not shifted, so b must
    /// already start where a ends, and it must hold at least one key.
    /// </summary>
    private static (float, Vector2)[] Concat((float, Vector2)[] a, (float, Vector2)[] b) => [.. a, .. b[1..]];

    /// <summary>
    /// Hidden until the show trigger, which plays the show clip (then the shown loop, if any); the
    /// hide trigger plays the hide clip from whatever visible pose is on screen. Hiding a hidden
    /// element does nothing, so it never flashes.
    /// </summary>
    private static AnimatorController ShowHide(string name, string showTrigger, string hideTrigger,
        AnimationClip hidden, AnimationClip show, AnimationClip hide, AnimationClip? shownLoop = null)
    {
        var controller = new AnimatorController(name);
        AnimatorState hiddenState = controller.AddState("Hidden", hidden);
        AnimatorState showState = controller.AddState(show.Name, show);
        AnimatorState hideState = controller.AddState(hide.Name, hide);
        controller.AddTrigger(showTrigger);
        controller.AddTrigger(hideTrigger);
        hiddenState.AddTransition(showState).OnTrigger(showTrigger);
        // A hide asked while hidden is used up here; left pending, it would cut the next show short.
        hiddenState.AddTransition(hiddenState).OnTrigger(hideTrigger);
        // A second hide request, during the hide clip or after it, goes straight to Hidden, so it
        // too is used up and does not wait for the next show.
        hideState.AddTransition(hiddenState).OnTrigger(hideTrigger);
        // A show request during the hide clip turns the element round at once; the short blend
        // softens the change of pose.
        hideState.AddTransition(showState).OnTrigger(showTrigger).Blend(0.05f);
        showState.AddTransition(hideState).OnTrigger(hideTrigger).Blend(0.05f);
        if (shownLoop is not null)
        {
            AnimatorState loopState = controller.AddState(shownLoop.Name, shownLoop);
            // Exit time 1 is the end of the show clip, so the loop takes over without a trigger.
            showState.AddTransition(loopState).AtExitTime(1f).Blend(0.05f);
            // The hide transition of the show state does not cover the loop; without this one the
            // element could not be hidden once the loop had started.
            loopState.AddTransition(hideState).OnTrigger(hideTrigger).Blend(0.05f);
        }
        return controller;
    }
}
