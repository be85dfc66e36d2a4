using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.Enemies;

/// <summary>Damage limits and extra effects per body-part type, shared by every enemy that references it.</summary>
public sealed class BodyPartSettings : SettingsAsset
{
    [Designer]
    private BodyPartInfo[] _bodyParts = Array.Empty<BodyPartInfo>();

    public IReadOnlyList<BodyPartInfo> BodyParts => _bodyParts;
}
