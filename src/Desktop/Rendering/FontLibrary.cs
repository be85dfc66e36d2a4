using System.Diagnostics;
using Foamstrike.Engine.Storage;
using Raylib_cs;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// The UI's fonts: one clear sans, regular and bold, found through fontconfig and loaded large so
/// texts stay sharp at every size; raylib's built-in font when no font file can be found or read.
/// </summary>
/// <remarks>Fonts load on first use, which must come after the window is open.</remarks>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Glyph height in the atlas: drawn at 32..128 px this stays crisp.</summary>
    public const int LoadSize = 128;

    private const string BoldPattern = "sans-serif:bold";
    private const string RegularPattern = "sans-serif";
    private const int FontMatchTimeoutMilliseconds = 3000;

    // Where Debian and Ubuntu keep DejaVu, for machines without fc-match.
    private static readonly string[] _fallbackBoldFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    };

    private static readonly string[] _fallbackRegularFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    };

    private readonly Log? _log;
    private Font _bold;
    private Font _regular;
    private bool _boldLoaded;
    private bool _regularLoaded;
    private bool _boldOwned;
    private bool _regularOwned;

    public FontLibrary(Log? log = null) => _log = log;

    /// <summary>The bold or the regular font, loading it the first time.</summary>
    public Font Get(bool bold)
    {
        if (bold)
        {
            if (!_boldLoaded)
            {
                _boldLoaded = true;
                _bold = Load(BoldPattern, _fallbackBoldFiles, out _boldOwned);
            }
            return _bold;
        }
        if (!_regularLoaded)
        {
            _regularLoaded = true;
            _regular = Load(RegularPattern, _fallbackRegularFiles, out _regularOwned);
        }
        return _regular;
    }

    /// <summary>Whether this is raylib's small pixel font, which wants wider letter spacing.</summary>
    public static bool IsBuiltIn(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    /// <summary>The characters the game's texts may use: Latin with accents, Cyrillic, a few signs.</summary>
    public static int[] Codepoints()
    {
        var codepoints = new List<int>(400);
        for (int c = 32; c <= 126; c++)
        {
            codepoints.Add(c);
        }
        for (int c = 0xA0; c <= 0xFF; c++)
        {
            codepoints.Add(c);
        }
        for (int c = 0x400; c <= 0x45F; c++)
        {
            codepoints.Add(c);
        }
        codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return codepoints.ToArray();
    }

    /// <summary>The file fontconfig picks for a pattern, or none when it cannot be asked.</summary>
    public static string? FindFontFile(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(FontMatchTimeoutMilliseconds))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// fc-match always answers with its closest font, so all we can check is that the file is there
    /// and is a kind raylib reads.
    /// </summary>
    public static bool IsUsableFontFile(string? path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private Font Load(string pattern, string[] fallbackFiles, out bool owned)
    {
        int[] codepoints = Codepoints();
        string? matched = FindFontFile(pattern);
        foreach (string? path in Candidates(matched, fallbackFiles))
        {
            if (!IsUsableFontFile(path))
            {
                continue;
            }
            Font font = Raylib.LoadFontEx(path!, LoadSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                owned = true;
                return font;
            }
        }
        _log?.Warning($"No font file found for '{pattern}'; texts use the built-in font.");
        owned = false;
        return Raylib.GetFontDefault();
    }

    private static IEnumerable<string?> Candidates(string? matched, string[] fallbackFiles)
    {
        yield return matched;
        foreach (string file in fallbackFiles)
        {
            yield return file;
        }
    }

    public void Dispose()
    {
        if (_boldOwned)
        {
            Raylib.UnloadFont(_bold);
        }
        if (_regularOwned)
        {
            Raylib.UnloadFont(_regular);
        }
        _boldLoaded = _regularLoaded = _boldOwned = _regularOwned = false;
    }
}
