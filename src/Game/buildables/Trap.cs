using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Routines;
using Foamstrike.UI;

namespace Foamstrike.Buildables;

/// <summary>
/// A device along the route whose body the player builds with foam. Hidden until its waypoint's
/// stretch begins, then it scales into view; its structure's finish actions fire it, once.
/// </summary>
public abstract class Trap : Behaviour
{
    /// <summary>The trap's own structure.</summary>
    [Designer]
    protected Buildable? _buildable;

    /// <summary>Shows and ends the build hint for this trap.</summary>
    [Designer]
    protected TutorialCaller? _tutorialCaller;

    /// <summary>seconds of the scale-in</summary>
    [Designer(Min = 0.001)]
    private float _appearingDuration = 1f;

    /// <summary>Scale factor over normalised time; above 1 overshoots.</summary>
    [Designer]
    private Curve? _appearingCurve = Curve.Overshoot();

    [Designer]
    private Node[] _appearingObjects = Array.Empty<Node>();

    private Vector3[]? _defaultScales;
    private Routine? _appearingRun;
    private bool _shown;
    private bool _fired;
    private int _kills;

    public Buildable? Buildable => _buildable;

    /// <summary>Whether the trap has been shown (its waypoint's stretch began).</summary>
    public bool IsShown => _shown;

    /// <summary>Whether the trap has fired.</summary>
    public bool IsFired => _fired;

    /// <summary>Enemies this trap has killed (smashed, blown up or set freezing while alive).</summary>
    public int Kills => _kills;

    /// <summary>Shows the trap and scales its objects in.</summary>
    public virtual void AppearCoutour()
    {
        _shown = true;
        SceneObject.SetActive(true);
        // A second show starts the scale-in again from the sizes the first one found.
        StopRoutine(_appearingRun);
        _appearingRun = StartRoutine(Appearing());
    }

    /// <summary>Fires the trap (its structure is complete): the build hint ends first.</summary>
    [Callable]
    public virtual void EnableTrap()
    {
        _tutorialCaller?.DisableTutorial();
    }

    public void CallTutorial() => _tutorialCaller?.EnableTutorial();

    public void StopTutorial() => _tutorialCaller?.DisableTutorial();

    /// <summary>
    /// The first firing answers true and marks the trap fired; later ones answer false, so a
    /// structure finished twice or a designer list calling twice never drops or blasts again.
    /// </summary>
    protected bool TryFire()
    {
        if (_fired)
        {
            return false;
        }
        _fired = true;
        return true;
    }

    /// <summary>The trap has just killed a living enemy.</summary>
    internal void CountKill() => _kills++;

    protected override void OnFirstFrame()
    {
        // Hidden until its stretch begins; unless it was shown before its first frame.
        if (!_shown)
        {
            SceneObject.SetActive(false);
        }
    }

    private IEnumerator<object?> Appearing()
    {
        if (_defaultScales is null || _defaultScales.Length != _appearingObjects.Length)
        {
            _defaultScales = new Vector3[_appearingObjects.Length];
            for (int i = 0; i < _appearingObjects.Length; i++)
            {
                _defaultScales[i] = _appearingObjects[i]?.LocalScale ?? Vector3.One;
            }
        }
        SetScales(0f);
        float timer = 0f;
        while (true)
        {
            yield return Wait.NextFrame;
            timer += Host.Time.DeltaTime;
            float ratio = timer / _appearingDuration;
            if (ratio >= 1f)
            {
                SetScales(1f);
                yield break;
            }
            SetScales(_appearingCurve?.Evaluate(ratio) ?? ratio);
        }
    }

    private void SetScales(float factor)
    {
        for (int i = 0; i < _appearingObjects.Length; i++)
        {
            if (_appearingObjects[i] is Node node)
            {
                node.LocalScale = _defaultScales![i] * factor;
            }
        }
    }
}
