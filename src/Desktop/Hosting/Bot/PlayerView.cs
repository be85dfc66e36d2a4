using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Combat;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.UI;
using Foamstrike.Enemies;
using Foamstrike.Foams;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>
/// What a player sees this frame, read through the engine and never written: the buttons he could
/// press, the fight's living targets and their heads and legs where they show, the gun in his hands,
/// where foam landed since the last frame, and the glowing outlines of structures waiting to be built.
/// The bot's rules decide from this alone.
/// </summary>
/// <remarks>Refreshed once a frame before the frame runs; its lists are reused, so it allocates nothing once warm.</remarks>
public sealed class PlayerView
{
    private readonly GameHost _host;
    private readonly List<Graphic> _clickables = new();
    private readonly List<SeenButton> _buttons = new();
    private readonly List<SeenTarget> _targets = new();
    private readonly List<SeenContour> _contours = new();
    private readonly List<Vector3> _landings = new();
    private readonly List<bool> _blobShown = new();
    private List<Buildable> _structures = new();
    private PlayerCombatController? _combat;
    private FoamPool? _foamPool;

    public PlayerView(GameHost host) => _host = host;

    /// <summary>The scene on screen; a new one means a new level (or the same one again).</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Frames seen of this scene, counting this one.</summary>
    public int FramesInScene { get; private set; }

    /// <summary>The game view's size in pixels.</summary>
    public Vector2 ScreenSize => new(_host.Screen.Width, _host.Screen.Height);

    public IReadOnlyList<SeenButton> Buttons => _buttons;

    public IReadOnlyList<SeenTarget> Targets => _targets;

    public IReadOnlyList<SeenContour> Contours => _contours;

    /// <summary>The gun in the hero's hands; none outside a level or without an active weapon.</summary>
    public Weapon? Weapon => _combat is { IsLive: true } combat ? combat.ActiveWeapon : null;

    /// <summary>The hero's place, where the enemies run to.</summary>
    public Vector3? HeroPosition => _combat is { IsLive: true } combat ? combat.Node.Position : null;

    /// <summary>Where foam blobs popped up since the last frame (world points): what shows whether the aim is true.</summary>
    public IReadOnlyList<Vector3> FoamLandings => _landings;

    /// <summary>The main camera, to turn a world point into the screen point a finger touches.</summary>
    public Camera? Camera => _host.MainCamera;

    /// <summary>The gun in his hand fires where the screen is tapped (he holds no drag-aimed gun).</summary>
    public bool HoldsTapWeapon => _combat?.ActiveWeapon is { AimsByDrag: false };

    /// <summary>Reads this frame's screen.</summary>
    public void Refresh()
    {
        Scene? active = _host.Scenes.ActiveScene;
        if (active != Scene)
        {
            Scene = active;
            FramesInScene = 0;
            // Looked up once per scene, as a player learns once whose fight it is.
            _combat = _host.FindComponent<PlayerCombatController>();
            _foamPool = _host.FindComponent<FoamPool>();
            _blobShown.Clear();
            _structures = _host.FindComponents<Buildable>(includeInactive: true);
        }
        FramesInScene++;
        ReadButtons();
        ReadTargets();
        ReadLandings();
        ReadContours();
    }

    /// <summary>A visible, enabled button shows at this point: what firing must leave alone.</summary>
    public bool IsOverButton(Vector2 point)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].ScreenRect.Contains(point))
            {
                return true;
            }
        }
        // A button switched off by its canvas group or its own flag still takes the press away.
        return _host.Ui.Raycast(point) is { } top && _host.Ui.ClickTargetOf(top) is not null;
    }

    /// <summary>The topmost element here takes presses but is no button: the tap area.</summary>
    public bool IsOverTapArea(Vector2 point) => _host.Ui.Raycast(point) is { } top && _host.Ui.ClickTargetOf(top) is null;

    private void ReadButtons()
    {
        _buttons.Clear();
        _host.Ui.GetVisibleClickables(_clickables);
        for (int i = 0; i < _clickables.Count; i++)
        {
            Graphic graphic = _clickables[i];
            SceneObject? handler = _host.Ui.ClickTargetOf(graphic);
            if (handler?.GetComponent<IClickActions>() is not { } button || button is not Component { IsLive: true }
                || !button.IsInteractable() || graphic.UiRect is not { } rect)
            {
                continue;
            }
            Rect area = rect.ScreenRect;
            // Covered by something drawn over it: not a button a player can press there.
            if (_host.Ui.Raycast(area.Center) is not { } top || _host.Ui.ClickTargetOf(top) != handler || Listed(button))
            {
                continue;
            }
            _buttons.Add(new SeenButton(button, area));
        }
    }

    private bool Listed(IClickActions button)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].Button == button)
            {
                return true;
            }
        }
        return false;
    }

    private void ReadTargets()
    {
        _targets.Clear();
        Camera? camera = _host.MainCamera;
        if (_combat is not { IsLive: true } combat || camera is null)
        {
            return;
        }
        IReadOnlyList<Target> targets = combat.Targets;
        for (int i = 0; i < targets.Count; i++)
        {
            Target target = targets[i];
            if (target.IsDead || !target.IsLive)
            {
                continue;
            }
            Vector3 screen = camera.WorldToScreenPoint(target.Node.Position);
            SeenBodyPoint head = default, left = default, right = default;
            bool freezing = false;
            if (target is Enemy enemy)
            {
                freezing = enemy.IsDying;
                IReadOnlyList<BodyPart> parts = enemy.BodyParts;
                for (int p = 0; p < parts.Count; p++)
                {
                    BodyPart part = parts[p];
                    if (part is null || !part.IsLive)
                    {
                        continue;
                    }
                    if (part.Type == BodyPartType.Head)
                    {
                        head = See(camera, part);
                    }
                    else if (part.Type == BodyPartType.Leg)
                    {
                        // The legs are listed left first.
                        if (!left.Shown)
                        {
                            left = See(camera, part);
                        }
                        else
                        {
                            right = See(camera, part);
                        }
                    }
                }
            }
            _targets.Add(new SeenTarget(target, new Vector2(screen.X, screen.Y), screen.Z > 0f, freezing, head, left, right));
        }
    }

    private static SeenBodyPoint See(Camera camera, BodyPart part)
    {
        Vector3 middle = part.GetComponent<Collider>() is { } collider ? part.Node.TransformPoint(collider.Center) : part.Node.Position;
        Vector3 screen = camera.WorldToScreenPoint(middle);
        return new SeenBodyPoint(middle, new Vector2(screen.X, screen.Y), part.HittedFoam.Count, screen.Z > 0f);
    }

    // A blob that was not out last frame and is now has just landed.
    private void ReadLandings()
    {
        _landings.Clear();
        if (_foamPool is not { IsLive: true } pool)
        {
            return;
        }
        IReadOnlyList<Foam> blobs = pool.Objects;
        for (int i = 0; i < blobs.Count; i++)
        {
            Foam blob = blobs[i];
            bool shown = blob.IsLive && blob.SceneObject.ActiveInHierarchy;
            if (i == _blobShown.Count)
            {
                _blobShown.Add(false);
            }
            if (shown && !_blobShown[i])
            {
                _landings.Add(blob.Node.Position);
            }
            _blobShown[i] = shown;
        }
    }

    private void ReadContours()
    {
        _contours.Clear();
        Camera? camera = _host.MainCamera;
        if (camera is null)
        {
            return;
        }
        for (int i = 0; i < _structures.Count; i++)
        {
            Buildable structure = _structures[i];
            // An outline shows while its trap is out and the structure is not yet whole.
            if (structure.IsDestroyed || structure.IsBuilt || structure.Contour is not { ActiveInHierarchy: true } contour)
            {
                continue;
            }
            Vector3 centre = structure.GetComponent<Collider>() is { IsInWorld: true } box ? box.Bounds.Center : contour.Node.Position;
            Vector3 screen = camera.WorldToScreenPoint(centre);
            if (screen.Z > 0f)
            {
                _contours.Add(new SeenContour(structure, new Vector2(screen.X, screen.Y), centre));
            }
        }
    }
}
