/*
 * Checks how a HitPointsBar shows, hides and fills, reading the results from the fill image and
 * from the animator's triggers. Bar builds a bar that is already hidden when the test receives it,
 * so tests that need it visible call Appear first. Gradual fills advance with the frames a test
 * runs, so the expected values follow from frame counts at 1/60 s.
 */
using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.UI;
using Foamstrike.UI;

namespace Foamstrike.Game.Tests.UI;

public sealed class HitPointsBarTests
{
    private static (WidgetWorld World, HitPointsBar Bar, UiImage Fill, Animator Animator) Bar()
    {
        var world = new WidgetWorld();
        UiRect rect = world.Element("Bar", Vector2.Zero, new Vector2(200f, 30f));
        var fill = new UiImage { ImageType = ImageType.Filled, FillAmount = 0f };
        rect.SceneObject.AddComponent(fill);
        Animator animator = rect.SceneObject.AddComponent<Animator>();
        // Both references are set before the first frame runs. The bar hides itself by the end of
        // that frame.
        HitPointsBar bar = rect.SceneObject.AddComponent<HitPointsBar>().Set("_barValue", fill).Set("_animator", animator);
        world.RunFrames(1);
        return (world, bar, fill, animator);
    }

    [Fact]
    public void ABar_HidesItselfOnCreation_AppearsWithItsStartValue_AndDisappearsByItsAnimationOnly()
    {
        var (world, bar, fill, animator) = Bar();
        using WidgetWorld _ = world;
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.False(bar.Enabled);

        bar.Appear(0.3f);
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.True(bar.Enabled);
        Assert.Equal(0.3f, fill.FillAmount);
        Assert.True(animator.IsTriggerSet(HitPointsBar.AppearTrigger));

        bar.Disappear();
        // Disappear switches off the component and fires the trigger but leaves the object active,
        // because an inactive object could not play the animation.
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.False(bar.Enabled);
        Assert.True(animator.IsTriggerSet(HitPointsBar.DisappearTrigger));
    }

    [Fact]
    public void GradualFill_EasesToTheValueInASixthOfASecond_AndARestartGoesOnFromTheShownValue()
    {
        var (world, bar, fill, _) = Bar();
        using WidgetWorld _ = world;
        bar.Appear(0f);

        bar.SetBarValueGradually(0.6f);
        var shown = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            world.RunFrames(1);
            shown.Add(fill.FillAmount);
        }
        // Ten frames of 1/60 s at speed 6: 0.06 a frame, rising steadily, exactly at the target at the end.
        Assert.Equal(0.06f, shown[0], 3);
        // Five frames are half of the fill: 5 * 0.06 = 0.3.
        Assert.Equal(0.3f, shown[4], 3);
        // Compared exactly, so the last step has to land on the target and not merely close to it.
        Assert.Equal(0.6f, shown[9]);
        Assert.Equal(shown.OrderBy(v => v), shown);
        world.RunFrames(2);
        Assert.False(bar.IsFilling);

        // From 0.6 to 1, five of ten frames give 0.8. The restart then covers half of the way from
        // 0.8 to 0.2, which is 0.5; starting from the old target of 1 would give 0.6 instead.
        bar.SetBarValueGradually(1f);
        world.RunFrames(5); // halfway: 0.8
        bar.SetBarValueGradually(0.2f);
        world.RunFrames(5);
        Assert.Equal(0.5f, fill.FillAmount, 3); // halfway from 0.8 to 0.2
    }

    [Fact]
    public void GradualFill_OnAHiddenBar_SetsTheValueAtOnceWithoutARoutine()
    {
        var (world, bar, fill, _) = Bar();
        using WidgetWorld _ = world;

        // Appear was not called, so the bar is still hidden, and the value has to be in place
        // without a frame being run.
        bar.SetBarValueGradually(0.7f);

        Assert.Equal(0.7f, fill.FillAmount);
        Assert.False(bar.IsFilling);
    }

    [Fact]
    public void Appear_DuringAFill_SetsItsValueAtOnce_AndTheFillGoesOnTowardItsOwnTarget()
    {
        var (world, bar, fill, _) = Bar();
        using WidgetWorld _ = world;
        bar.Appear(0f);
        bar.SetBarValueGradually(1f);
        world.RunFrames(3);

        // The fill has reached about 0.3 by now. Appear overwrites the shown value but does not
        // cancel the routine, and twenty frames are more than the ten a whole fill takes.
        bar.Appear(0.1f);
        Assert.Equal(0.1f, fill.FillAmount);
        world.RunFrames(20);

        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void ABarInactiveAtLoad_StaysShownWhenItsFirstActivationIsTheAppear()
    {
        var world = new WidgetWorld();
        using WidgetWorld _ = world;
        UiRect rect = world.Element("Bar", Vector2.Zero, new Vector2(200f, 30f));
        // Switched off before the bar is added, so its first activation happens inside Appear. If
        // the bar hid itself at that moment as it does on a normal creation, it would undo the
        // Appear that woke it.
        rect.SceneObject.SetActive(false);
        HitPointsBar bar = rect.SceneObject.AddComponent<HitPointsBar>();
        world.RunFrames(1);

        bar.Appear(0.5f);
        world.RunFrames(1);

        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.True(bar.Enabled);
    }
}
