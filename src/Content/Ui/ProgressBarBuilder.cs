using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.UI;
using Foamstrike.UI;

namespace Foamstrike.Content.Ui;

/// <summary>
/// A structure's progress bar: placed as a child of the structure, its own screen-space canvas
/// carries a follower that keeps the bar over the structure every late update and hides it off
/// screen. The bar starts hidden; the structure shows and fills it through its <see cref="HitPointsBar"/>.
/// </summary>
public static class ProgressBarBuilder
{
    public const string PrefabName = "ProgressBar";

    private static readonly Rgba _fill = Rgba.FromBytes(120, 220, 255);

    public static SceneObject Build(GameHost host)
    {
        var root = new SceneObject(host, PrefabName);
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Canvas>();

        UiRect anchor = LevelUiBuilder.Element(root, "Anchor", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 36f));
        anchor.SceneObject.AddComponent<ScreenPointFollower>();

        UiRect bar = LevelUiBuilder.Element(anchor, "Bar", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        bar.SceneObject.Add(new CanvasGroup { Alpha = 0f });
        Sprite? rounded = host.Assets.Get<Sprite>("RoundedButton");
        LevelUiBuilder.BarBackground(bar).Sprite = rounded;
        UiRect fillRect = LevelUiBuilder.Element(bar, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12f, -12f));
        UiImage fill = fillRect.SceneObject.Add(new UiImage
        {
            Colour = _fill,
            RaycastTarget = false,
            ImageType = ImageType.Filled,
            FillMethod = FillMethod.Horizontal,
            FillAmount = 0f,
        });
        fill.Sprite = rounded;
        var animator = new Engine.Animation.Animator { Controller = host.Assets.Get<Engine.Animation.AnimatorController>(UiControllers.ProgressBar) };
        bar.SceneObject.AddComponent(animator);
        bar.SceneObject.Add(new HitPointsBar().Set("_barValue", fill).Set("_animator", animator));
        return root;
    }
}
