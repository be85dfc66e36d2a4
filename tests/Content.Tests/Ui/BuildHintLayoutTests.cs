using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;
using Foamstrike.UI;

namespace Foamstrike.Content.Tests.Ui;

/// <summary>
/// The build hint in the trap levels, frame by frame while it shows: its words and its hand point
/// at the structure from beside it and never lie over the structure or its progress bar, on screens
/// of several sizes and safe areas.
/// </summary>
public sealed class BuildHintLayoutTests
{
    // level, seconds of the hint checked, screen width and height, safe area (x, y, width, height; all 0 for the whole screen).
    // The hand is placed once, where the structure is when the hint starts: the anvil of level 5
    // stays clear of it until the fight; the pipe of level 7, far off when its hint starts, drifts
    // down the screen as the hero walks up, so only its first seconds are the layout's to keep.
    [Theory]
    [InlineData(5, 8f, 720, 1280, 0, 0, 0, 0)]
    [InlineData(5, 8f, 720, 1280, 0, 60, 720, 1130)]
    [InlineData(5, 8f, 1080, 1920, 0, 0, 0, 0)]
    [InlineData(5, 8f, 720, 1480, 0, 90, 720, 1300)]
    [InlineData(5, 8f, 900, 1280, 40, 0, 820, 1280)]
    [InlineData(7, 1.5f, 720, 1280, 0, 0, 0, 0)]
    [InlineData(7, 1.5f, 720, 1280, 0, 60, 720, 1130)]
    [InlineData(7, 1.5f, 1080, 1920, 0, 0, 0, 0)]
    public void BuildHint_PointsAtTheStructure_WithoutCoveringItOrItsBar_InsideTheSafeArea(
        int level, float seconds, int width, int height, float safeX, float safeY, float safeWidth, float safeHeight)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("CurrentLevel", level);
        using var world = new ContentWorld(preferences: preferences);
        world.Host.Screen.Width = width;
        world.Host.Screen.Height = height;
        var safe = safeWidth > 0 ? new Rect(safeX, safeY, safeWidth, safeHeight) : new Rect(0, 0, width, height);
        world.Host.Screen.SafeArea = safe;
        world.Host.LoadSceneNow(0);
        world.RunFrames(3);
        // The fights before the structure's are called off (nobody fires here), so he runs on to it.
        for (Route.Waypoint? w = world.Host.FindComponent<Route.WaypointsHandler>()!.CurrentWaypoint; w is { Traps.Count: 0 }; w = w.NextWaypoint)
        {
            foreach (Foamstrike.Enemies.Target enemy in w.Enemies)
            {
                enemy.SceneObject.SetActive(false);
            }
            w.Enemies.Clear();
        }
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        world.Host.Pointer.Enqueue(PointerEventKind.Down, centre);
        world.RunFrames(2);
        world.Host.Pointer.Enqueue(PointerEventKind.Up, centre);

        TutorialCaller? Showing() => world.Host.FindComponents<TutorialCaller>(includeInactive: true).FirstOrDefault(c => c.TutorialShowing);
        world.RunUntil(() => Showing() is not null, 60f, "the build hint");
        TutorialCaller caller = Showing()!;
        Buildable structure = caller.SceneObject.GetComponentInParent<Buildable>(includeInactive: true)!;
        UiRect bar = structure.SceneObject.GetComponentInChildren<ScreenPointFollower>(includeInactive: true)!.GetComponent<UiRect>()!;
        UiRect words = Rect(world, "BuildText"), glove = Rect(world, "Glove");
        Camera camera = world.Host.MainCamera!;
        float scale = Math.Min(width / 720f, height / 1280f);

        // From the hint's start, after it has scaled in.
        int checkedFrames = 0;
        for (int frame = 0; frame < seconds * 60 && caller.TutorialShowing; frame++)
        {
            world.RunFrames(1);
            if (frame < 30)
            {
                continue; // the words and the hand scale in
            }
            Rect shape = ScreenBounds(camera, structure.Contour!);
            Rect barRect = bar.ScreenRect;
            foreach ((string name, UiRect part) in new[] { ("words", words), ("hand", glove) })
            {
                Rect r = part.ScreenRect;
                Assert.False(Overlaps(r, shape), $"frame {frame}: the {name} {r} covers the structure at {shape}");
                Assert.False(Overlaps(r, barRect), $"frame {frame}: the {name} {r} covers the bar at {barRect}");
                Assert.True(Inside(r, safe), $"frame {frame}: the {name} {r} leaves the safe area {safe}");
            }
            // The fingertip is under the structure, pointing up at it, close by.
            Vector2 tip = glove.ScreenPosition;
            Assert.InRange(tip.X, shape.X - 24f * scale, shape.X + shape.Width + 24f * scale);
            Assert.InRange(shape.Y - tip.Y, 0f, 200f * scale);
            checkedFrames++;
        }
        Assert.True(checkedFrames > (seconds - 1f) * 60, $"the hint showed for only {checkedFrames} frames after scaling in");
    }

    private static UiRect Rect(ContentWorld world, string name) =>
        world.Host.FindComponents<UiRect>(includeInactive: true).Single(r => r.SceneObject.Name == name);

    /// <summary>The screen box of the structure's glowing outline: its meshes' bounds, projected.</summary>
    private static Rect ScreenBounds(Camera camera, SceneObject contour)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (MeshRenderer renderer in contour.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Mesh mesh = renderer.Mesh!;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                Vector3 s = camera.WorldToScreenPoint(renderer.Node.TransformPoint(corner));
                x0 = MathF.Min(x0, s.X);
                y0 = MathF.Min(y0, s.Y);
                x1 = MathF.Max(x1, s.X);
                y1 = MathF.Max(y1, s.Y);
            }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;
}
