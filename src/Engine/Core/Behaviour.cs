namespace Foamstrike.Engine.Core;

/// <summary>A component that can be switched off; a disabled behaviour gets no per-frame calls.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (IsAttached && SceneObject.IsSpawned)
            {
                SceneObject.RefreshLive(this);
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy;

    internal override bool WantsLive => _enabled;
}
