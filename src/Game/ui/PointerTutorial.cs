using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Routines;
using Foamstrike.Engine.UI;

namespace Foamstrike.UI;

/// <summary>
/// The pointing hand: placed at a structure's screen point for the build hint and told to point
/// again and again; its gesture's clip calls <see cref="ReplayPointerTutorial"/> when it ends.
/// </summary>
/// <remarks>The hand is a child of the pointer space, anchored at its pivot, so its anchored position is a point of that space.</remarks>
public sealed class PointerTutorial : Behaviour
{
    public const string BuildableTrigger = "Buildable";
    public const string DisappearTrigger = "Disappear";
    public const string PointingFlag = "Pointing";

    /// <summary>Seconds before the first gesture of a build hint.</summary>
    [Designer(Min = 0, Max = 60)]
    private float _startDelay = 0.5f;

    /// <summary>Seconds between two gestures.</summary>
    [Designer(Min = 0, Max = 60)]
    private float _pointingDelay = 0.7f;

    [Designer]
    private Animator? _animator;

    /// <summary>The area in whose local coordinates the hand is placed.</summary>
    [Designer]
    private UiRect? _pointerSpace;

    private UiRect? _rectTransform;
    private readonly Vector3[] _spaceCorners = new Vector3[4];
    private CustomCoroutine<float, bool>? _pointing;
    private bool _isBuildableTutorial;

    /// <summary>Set once a build hint was shown; replays then keep the hand where it is.</summary>
    public bool IsBuildableTutorial => _isBuildableTutorial;

    protected override void OnCreate()
    {
        _pointing = new CustomCoroutine<float, bool>(this, Pointing);
        _rectTransform = GetComponent<UiRect>();
        _pointerSpace?.GetLocalCorners(_spaceCorners);
    }

    public void EnableBuildableTutorial(Vector3 objectWorldPosition)
    {
        _isBuildableTutorial = true;
        _animator?.SetTrigger(BuildableTrigger);
        if (_rectTransform is not null && _pointerSpace is not null)
        {
            Vector3 local = GetScreenPositionFromWorldPoint(objectWorldPosition, _pointerSpace);
            _rectTransform.AnchoredPosition = new Vector2(local.X, local.Y);
        }
        _pointing?.Start(_startDelay, false);
    }

    /// <summary>Hides the hand; a pending gesture still comes, hidden by the animation.</summary>
    public void Disable() => _animator?.SetTrigger(DisappearTrigger);

    /// <summary>Called by the gesture's clip at its end.</summary>
    [Callable]
    public void ReplayPointerTutorial() => _pointing?.Start(_pointingDelay, !_isBuildableTutorial);

    /// <summary>A random point of the pointer space in its local coordinates, x drawn first.</summary>
    public Vector2 GetRandomPositionAtPointerSpace()
    {
        float x = Host.Random.Range(_spaceCorners[0].X, _spaceCorners[2].X);
        float y = Host.Random.Range(_spaceCorners[0].Y, _spaceCorners[2].Y);
        return new Vector2(x, y);
    }

    /// <summary>A world point as a local point of a screen-space rectangle, through the main camera; z is 0.</summary>
    public Vector3 GetScreenPositionFromWorldPoint(Vector3 worldPoint, UiRect area)
    {
        if (Host.MainCamera is not { } camera)
        {
            return Vector3.Zero;
        }
        Vector3 screen = camera.WorldToScreenPoint(worldPoint);
        area.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out Vector2 local);
        return new Vector3(local.X, local.Y, 0f);
    }

    private IEnumerator<object?> Pointing(float delay, bool useRandomPosition)
    {
        _animator?.SetBool(PointingFlag, false);
        yield return new WaitSeconds(delay);
        if (useRandomPosition && _rectTransform is not null)
        {
            _rectTransform.AnchoredPosition = GetRandomPositionAtPointerSpace();
        }
        _animator?.SetBool(PointingFlag, true);
    }
}
