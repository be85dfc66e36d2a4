/*
 * Sets Skip under the same condition as WindowFactAttribute, sharing its IsCi, so facts and
 * theories that need a window are skipped or run alike.
 */
using Foamstrike.Desktop.Platform;

namespace Foamstrike.Desktop.Tests;

/// <summary>The table form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopWindow.DisplayAvailable(out string reason) && !WindowFactAttribute.IsCi)
        {
            Skip = $"No display ({reason}); run under xvfb-run -a -s \"-screen 0 1280x1280x24\" to include the window tests.";
        }
    }
}
