using System.Text;
using System.Text.RegularExpressions;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.Content.Tests.Levels;

/// <summary>
/// Level 1 with one fault put in (bytes that are not UTF-8, escapes of half a surrogate pair, NUL
/// characters, raw NUL bytes, a cut, a changed character): every refusal names the file, the line and
/// the column, and nothing throws.
/// </summary>
public sealed class SceneFileFuzzTests : IDisposable
{
    private const int _files = 1000;

    private readonly string _folder = Directory.CreateTempSubdirectory("foamstrike-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void MutatedLevelFiles_AreRefusedWithFileLineAndColumn()
    {
        using var world = new ContentWorld();
        byte[] original = File.ReadAllBytes(Path.Combine(world.Loader.Content.Root, "Scenes", "Campaign", "level01.json"));
        int[] quotes = Enumerable.Range(0, original.Length).Where(i => original[i] == (byte)'"').ToArray();
        var random = new Random(20260311);
        string path = Path.Combine(_folder, "level1.json");
        var place = new Regex(@"^level1\.json:\d+:\d+: ");
        var refusedWithoutPlace = new List<string>();
        int refused = 0;
        for (int n = 0; n < _files; n++)
        {
            File.WriteAllBytes(path, Mutate(original, quotes, random, out string mutation));
            SceneFile file = world.Loader.OpenFile(path);
            Assert.Equal(path, file.DisplayPath);
            bool built = file.TryBuild(world.Host, new Scene(world.Host, "fuzz", -1), out string? error);
            if (built)
            {
                continue;
            }
            refused++;
            foreach (string line in error!.Replace(_folder + Path.DirectorySeparatorChar, "").Split('\n'))
            {
                if (!place.IsMatch(line))
                {
                    refusedWithoutPlace.Add($"{mutation}: {line}");
                }
            }
        }
        Assert.True(refusedWithoutPlace.Count == 0, $"{refusedWithoutPlace.Count} refusals without a place, for example:\n"
            + string.Join('\n', refusedWithoutPlace.Take(8)));
        Assert.True(refused > _files / 2, $"only {refused} of {_files} faulty files were refused");
    }

    /// <summary>One fault, at a seeded place; half of them go just inside a text.</summary>
    private static byte[] Mutate(byte[] original, int[] quotes, Random random, out string mutation)
    {
        int at = random.Next(2) == 0 ? quotes[random.Next(quotes.Length)] + 1 : random.Next(original.Length);
        int kind = random.Next(10);
        if (kind >= 7)
        {
            // Plain damage: a span cut out, or one character changed.
            int length = kind == 7 ? random.Next(1, 40) : 1;
            length = Math.Min(length, original.Length - at);
            byte[] changed = kind == 7 ? [.. original.AsSpan(0, at), .. original.AsSpan(at + length)] : (byte[])original.Clone();
            if (kind > 7)
            {
                changed[at] = (byte)"{}[]\",:0123456789.-e\"@/ tfnx"[random.Next(26)];
            }
            mutation = kind == 7 ? $"{length} bytes cut at byte {at}" : $"byte {at} made '{(char)changed[at]}'";
            return changed;
        }
        byte[] fault = kind switch
        {
            0 => [(byte)random.Next(0x80, 0x100)], // a byte that cannot start a character
            1 => [0xE2, 0x82], // a character cut short
            2 => [0xC0, 0xAF], // an overlong form of '/'
            3 => [0xED, 0xA0, 0x80], // a surrogate encoded as UTF-8
            4 => Encoding.ASCII.GetBytes($"\\u{random.Next(0xD800, 0xE000):X4}"), // half a surrogate pair
            5 => Encoding.ASCII.GetBytes("\\u0000"),
            _ => [0],
        };
        mutation = $"{Convert.ToHexString(fault)} at byte {at}";
        return [.. original.AsSpan(0, at), .. fault, .. original.AsSpan(at)];
    }
}
