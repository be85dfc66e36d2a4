using Foamstrike.Desktop.Platform;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// A test that needs a display: skipped with the reason when there is none, except under CI
/// (CI=true), where it runs and fails so a missing virtual display cannot pass unnoticed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopWindow.DisplayAvailable(out string reason) && !IsCi)
        {
            Skip = $"No display ({reason}); run under xvfb-run -a -s \"-screen 0 1280x1280x24\" to include the window tests.";
        }
    }

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
