using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.Enemies;

/// <summary>The face sets enemies choose from.</summary>
public sealed class FacesOptions : SettingsAsset
{
    [Designer]
    private FaceOption[] _options = Array.Empty<FaceOption>();

    public IReadOnlyList<FaceOption> Options => _options;

    /// <summary>One set chosen uniformly at random; an empty list gives an empty set.</summary>
    public FaceOption GetRandomFace(GameRandom random) =>
        _options.Length == 0 ? default : _options[random.Range(0, _options.Length)];
}
