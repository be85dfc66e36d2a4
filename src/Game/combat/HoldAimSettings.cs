using Foamstrike.Engine.Core;

namespace Foamstrike.Combat;

/// <summary>Drag aiming of the hold weapons: how far a drag turns the gun, and the largest turn.</summary>
public sealed class HoldAimSettings : AimSettings
{
    [Designer(Min = 0.01, Max = 2)]
    private float _horizontalSensitivity = 0.3f;

    [Designer(Min = 0.01, Max = 2)]
    private float _verticalSensitivity = 0.2f;

    /// <summary>degrees, the largest horizontal turn</summary>
    [Designer(Min = 0, Max = 180)]
    private float _horizontalClamp = 45f;

    /// <summary>degrees, the largest vertical tilt</summary>
    [Designer(Min = 0, Max = 90)]
    private float _verticalClamp = 45f;

    public float HorizontalSensitivity => _horizontalSensitivity;

    public float VerticalSensitivity => _verticalSensitivity;

    public float HorizontalClamp => _horizontalClamp;

    public float VerticalClamp => _verticalClamp;
}
