using System.Runtime.CompilerServices;

namespace Foamstrike.Desktop.Platform;

/// <summary>
/// Pins the process-wide seed of <see cref="HashCode"/>. The runtime draws it at random in every
/// process, and the physics library orders its candidate pairs (and so the order it makes and
/// solves contacts in) by such hashes: two runs with one seed then played out differently.
/// </summary>
public static class StableHashSeed
{
    /// <summary>Any fixed value will do; it only has to be the same in every process.</summary>
    public const uint Value = 0x5EED_F0A3;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint Seed(ref HashCode owner);

    /// <summary>Call first thing in the process, before anything is hashed; false when the runtime has no such seed.</summary>
    public static bool Apply()
    {
        try
        {
            var owner = new HashCode();
            Seed(ref owner) = Value;
            return true;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }
}
