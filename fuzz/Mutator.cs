using System.Text;

namespace KnottyDays.Fuzz;

/// <summary>
/// Makes fuzz inputs from real files. Input number <c>i</c> of seed <c>s</c> is always the same
/// bytes, in any process and in any order: its random source is seeded from (s, i) alone, never
/// from a per-process hash, so a finding is replayed from its seed and index.
/// <para>
/// Each input is one corpus file with one to a few edits of the kinds careless authors and hostile
/// files make: bits flipped, bytes changed, ranges cut or repeated, a line swapped, the text cut
/// short, a number replaced by an extreme one, a piece of another file spliced in, or one of the
/// target's tokens (and the common hostile ones) inserted.
/// </para>
/// </summary>
public sealed class Mutator
{
    /// <summary>Tokens every target gets: extreme and odd numbers, control and invalid bytes.</summary>
    public static readonly IReadOnlyList<string> CommonTokens =
    [
        "1e39", "-1e39", "1e-45", "1e308", "1e309", "NaN", "nan", "Infinity", "-Infinity", ".inf", "-.inf", ".nan",
        "0", "-0", "-1", "2147483647", "2147483648", "-2147483649", "99999999999999999999", "0x10", "1_000", "1,5",
        "null", "~", "true", "false", "\"\"", "''", "\0", "\u001b[2J", "\u001b]0;x\u0007", "\r", "\t", "\u00a0", "\ufeff",
        "\u00e9", "\U0001F600", "\ud800", "../", "/etc/passwd", "\\", "%n", "{}", "[]",
    ];

    private readonly IReadOnlyList<byte[]> _corpus;
    private readonly byte[][] _tokens;

    public Mutator(IReadOnlyList<byte[]> corpus, IEnumerable<string> targetTokens)
    {
        if (corpus.Count == 0)
        {
            throw new ArgumentException("a mutator needs at least one corpus file", nameof(corpus));
        }

        _corpus = corpus;
        _tokens = [.. CommonTokens.Concat(targetTokens).Select(t => Encoding.UTF8.GetBytes(t)),
            [0xC3], [0xFF, 0xFE], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF]];
    }

    /// <summary>Input <paramref name="index"/> of <paramref name="seed"/>.</summary>
    public byte[] Make(int seed, long index)
    {
        var random = new Random(Mix(seed, index));
        var data = new List<byte>(_corpus[random.Next(_corpus.Count)]);
        int edits = random.Next(8) == 0 ? 1 + random.Next(8) : 1 + random.Next(3);
        for (int i = 0; i < edits; i++)
        {
            Edit(data, random);
        }

        return [.. data];
    }

    /// <summary>A 32-bit seed from (seed, index) by SplitMix64's finaliser: stable and well spread.</summary>
    internal static int Mix(int seed, long index)
    {
        ulong z = unchecked(((ulong)(uint)seed << 32) ^ (ulong)index) + 0x9E3779B97F4A7C15UL;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return unchecked((int)(z ^ (z >> 31)));
    }

    private void Edit(List<byte> data, Random random)
    {
        int at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (random.Next(10))
        {
            case 0 when data.Count > 0:
                data[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when data.Count > 0:
                ReadOnlySpan<byte> syntax = "\n:{}[]\"',-#&*!|>.0 "u8;
                data[at] = syntax[random.Next(syntax.Length)];
                break;
            case 2:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16)));
                break;
            case 3:
                int length = Math.Min(data.Count - at, 1 + random.Next(32));
                data.InsertRange(at, data.GetRange(at, length));
                break;
            case 4:
                data.InsertRange(at, _tokens[random.Next(_tokens.Length)]);
                break;
            case 5:
                ReplaceNumber(data, at, random);
                break;
            case 6:
                var other = _corpus[random.Next(_corpus.Count)];
                int from = random.Next(other.Length);
                int take = Math.Min(other.Length - from, 1 + random.Next(64));
                data.RemoveRange(at, Math.Min(data.Count - at, random.Next(32)));
                data.InsertRange(at, other.AsSpan(from, take).ToArray());
                break;
            case 7 when data.Count > 0:
                data.RemoveRange(at, data.Count - at);
                break;
            case 8:
                SwapLines(data, random);
                break;
            default:
                data.InsertRange(at, _tokens[random.Next(_tokens.Length)]);
                break;
        }
    }

    // The next run of digits at or after 'at' becomes one of the number tokens.
    private void ReplaceNumber(List<byte> data, int at, Random random)
    {
        int start = data.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
        if (start < 0)
        {
            return;
        }

        int end = start;
        while (end < data.Count && (data[end] is >= (byte)'0' and <= (byte)'9' || data[end] == '.'))
        {
            end++;
        }

        data.RemoveRange(start, end - start);
        data.InsertRange(start, _tokens[random.Next(22)]);
    }

    private static void SwapLines(List<byte> data, Random random)
    {
        var lines = Split(data);
        if (lines.Count < 2)
        {
            return;
        }

        int a = random.Next(lines.Count);
        int b = random.Next(lines.Count);
        (lines[a], lines[b]) = (lines[b], lines[a]);
        data.Clear();
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0)
            {
                data.Add((byte)'\n');
            }

            data.AddRange(lines[i]);
        }
    }

    private static List<byte[]> Split(List<byte> data)
    {
        var lines = new List<byte[]>();
        int start = 0;
        for (int i = 0; i <= data.Count; i++)
        {
            if (i == data.Count || data[i] == '\n')
            {
                lines.Add(data.GetRange(start, i - start).ToArray());
                start = i + 1;
            }
        }

        return lines;
    }
}
