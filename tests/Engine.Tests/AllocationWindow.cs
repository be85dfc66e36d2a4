using System.Runtime;

namespace Foamstrike.Engine.Tests;

/// <summary>
/// Keeps the collector out of a measured stretch. A collection started by another thread retires
/// this thread's allocation buffer and counts its unused rest as allocated, which would make a
/// frame that allocates nothing look as if it took a few kilobytes.
/// </summary>
public sealed class AllocationWindow : IDisposable
{
    private readonly bool _noCollections;

    private AllocationWindow()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _noCollections = GC.TryStartNoGCRegion(64L * 1024 * 1024);
    }

    public static AllocationWindow Start() => new();

    public void Dispose()
    {
        if (_noCollections && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
    }
}
