using System.Text;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// The raylib messages after which it would call into a missing display or null GL functions end
/// the run with the game's code instead; each must be the very text the bundled library logs.
/// </summary>
public sealed class RaylibLogTests
{
    private static readonly Lazy<byte[]> _library = new(() => File.ReadAllBytes(
        Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so")));

    [Theory]
    [InlineData(RaylibLog.GlfwInitFailedText, ExitCode.NoDisplay)]
    [InlineData(RaylibLog.GlfwWindowFailedText, ExitCode.GraphicsFailed)]
    [InlineData(RaylibLog.GladFailedText, ExitCode.GraphicsFailed)]
    public void FatalMessage_IsTheLibrarysOwnText_AndEndsTheRunWithItsCode(string format, ExitCode expected)
    {
        Assert.Equal(expected, RaylibLog.FatalCode(format));
        // Whole C string, so a reworded message in a newer raylib fails here rather than crashing a start.
        byte[] text = Encoding.UTF8.GetBytes("\0" + format + "\0");
        Assert.True(_library.Value.AsSpan().IndexOf(text) >= 0, $"libraylib.so no longer logs \"{format}\"");
    }

    [Theory]
    // What raylib logs on the way to a fatal one, or on a start that goes on: not fatal by itself.
    [InlineData("GLFW: Error: %i Description: %s")]
    [InlineData("GLAD: OpenGL extensions loaded successfully")]
    [InlineData("GLFW: Failed to determine Monitor to center Window")]
    public void OtherMessage_LetsTheRunGoOn(string format) => Assert.Null(RaylibLog.FatalCode(format));
}
