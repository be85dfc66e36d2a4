/*
 * Carries three sprites as one value, so that a single random draw gives FaceController its
 * default, hit and dead faces from the same set.
 */
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Enemies;

/// <summary>One face set: the default, hit and dead expressions, edited inside <see cref="FacesOptions"/>.</summary>
public struct FaceOption
{
    [Designer]
    private Sprite? _defaultFace;

    [Designer]
    private Sprite? _hittedFace;

    [Designer]
    private Sprite? _deadFace;

    public FaceOption(Sprite defaultFace, Sprite hittedFace, Sprite deadFace)
    {
        _defaultFace = defaultFace;
        _hittedFace = hittedFace;
        _deadFace = deadFace;
    }

    /// <summary>
    /// Null when unassigned, as in a default struct; FaceController then skips the change and keeps
    /// the sprite already shown.
    /// </summary>
    public readonly Sprite? DefaultFace => _defaultFace;

    public readonly Sprite? HittedFace => _hittedFace;

    public readonly Sprite? DeadFace => _deadFace;
}
