/*
 * Plays a menu clip through a real animator and checks that it drives three kinds of UI property
 * at once: a rectangle's anchored position, a group's alpha and an image's colour. The tree and
 * the controller are built first, one frame runs, then a trigger starts the transition and the
 * world runs past the clip's end. The assertions read the settled components, not the clip.
 */
using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.UI;

namespace Foamstrike.Engine.Tests.UI;

public class UiAnimationTests
{
    [Fact]
    public void MenuClip_SlidesTheRectUp_AndFadesItsGroupIn_FromWhereTheyAre()
    {
        using var world = TestWorld.Create();
        Canvas canvas = UiFixture.Canvas(world);
        UiRect menu = UiFixture.Rect(canvas, "Menu", 0f, -400f, 720f, 400f);
        CanvasGroup group = menu.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        UiImage panel = UiFixture.Image(menu, "Panel", 0f, 0f, 720f, 400f);
        var controller = new AnimatorController("Menu");
        controller.AddState("Hidden");
        // An empty path binds to the animator's own object and "Panel" to the child of that name.
        // The colour has one key, so it holds one value for the whole clip.
        AnimatorState shown = controller.AddState("Shown", new AnimationClipBuilder("SlideUp", 0.5f)
            .Property("", nameof(UiRect), AnimatedPropertyNames.AnchoredPosition, (0f, new Vector2(0f, -400f)), (0.5f, new Vector2(0f, 100f)))
            .Property("", nameof(CanvasGroup), AnimatedPropertyNames.Alpha, (0f, 0f), (0.5f, 1f))
            .Property("Panel", nameof(UiImage), AnimatedPropertyNames.Color, (0f, new Rgba(1f, 0.5f, 0f, 1f)))
            .Build());
        controller.States[0].AddTransition(shown).OnTrigger("SlideUp");
        Animator animator = menu.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;
        world.RunFrames(1);

        animator.SetTrigger("SlideUp");
        // One second is twice the clip's 0.5 s, so the values checked are the last keys being
        // held, not a point on the way.
        world.RunSeconds(1f);

        Assert.Equal(new Vector2(0f, 100f), menu.AnchoredPosition);
        Assert.Equal(100f, menu.ScreenRect.Y, 3);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Rgba(1f, 0.5f, 0f, 1f), panel.DrawColour);
        Assert.DoesNotContain(world.Messages, m => m.Level != Foamstrike.Engine.Storage.LogLevel.Info);
    }
}
