using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Core;

/// <summary>
/// A piece of scenery the occlusion manager may switch off: whole objects, behaviours and renderers.
/// Its own object must not be among them, or it leaves the manager's list until something else
/// wakes it.
/// </summary>
public sealed class Occludee : Behaviour
{
    [Designer]
    private SceneObject[] _gameObjects = Array.Empty<SceneObject>();

    [Designer]
    private Behaviour[] _behaviours = Array.Empty<Behaviour>();

    [Designer]
    private Renderer[] _renderers = Array.Empty<Renderer>();

    private bool _rendered = true;

    public Vector3 Position => Node.Position;

    public bool IsRendered => _rendered;

    public void EnableRender()
    {
        SetComponentsActivity(true);
        _rendered = true;
    }

    public void DisableRender()
    {
        SetComponentsActivity(false);
        _rendered = false;
    }

    protected override void OnFirstFrame() => OccludeeManager.Instance?.AddOccludee(this);

    protected override void OnActivate() => OccludeeManager.Instance?.AddOccludee(this);

    protected override void OnDeactivate() => OccludeeManager.Instance?.RemoveOccludee(this);

    private void SetComponentsActivity(bool value)
    {
        foreach (Behaviour behaviour in _behaviours)
        {
            if (behaviour is not null)
            {
                behaviour.Enabled = value;
            }
        }
        foreach (Renderer renderer in _renderers)
        {
            if (renderer is not null)
            {
                renderer.Enabled = value;
            }
        }
        foreach (SceneObject obj in _gameObjects)
        {
            obj?.SetActive(value);
        }
    }
}
