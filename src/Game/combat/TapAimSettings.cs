namespace Foamstrike.Combat;

/// <summary>Tap aiming: only the return to rest is tuned.</summary>
public sealed class TapAimSettings : AimSettings
{
}
