using System.Globalization;
using SkiaSharp;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Fits a text into a box: explicit line breaks always, optional wrapping (between Latin words,
/// and between any two CJK characters except before closing punctuation or after opening
/// punctuation), and shrinking in small steps until every line fits.
/// </summary>
public static class TextLayout
{
    public const float LineSpacing = 1.22f;

    // Characters that must not start a line (closing marks, small kana) or end one (opening marks).
    private const string NoLineStart = "、。，．,.!?！？：；:;)）」』】》〉〕｝]}ー～…・ぁぃぅぇぉっゃゅょァィゥェォッャュョ%％'\"’”";
    private const string NoLineEnd = "(（「『【《〈〔｛[{‘“";

    public readonly record struct Fitted(float Size, IReadOnlyList<string> Lines);

    public static SKFont Font(SKTypeface face, float size) => new(face, size)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = true,
    };

    public static Fitted Fit(SKTypeface face, string text, float size, float maxWidth, float maxHeight, bool wrap)
    {
        var given = text.Split('\n');
        for (var s = size; s >= 8; s *= 0.97f)
        {
            using var font = Font(face, s);
            var lines = wrap ? given.SelectMany(l => Wrap(font, l, maxWidth)).ToArray() : given;
            var height = lines.Length * s * LineSpacing;
            if (height <= maxHeight + 0.5f && lines.All(l => font.MeasureText(l) <= maxWidth + 0.5f))
            {
                return new Fitted(s, lines);
            }
        }

        throw new ContentException($"text \"{text}\" does not fit a {maxWidth:0}x{maxHeight:0} box even at 8 px");
    }

    public static IEnumerable<string> Wrap(SKFont font, string line, float maxWidth)
    {
        var tokens = Tokens(line);
        var current = string.Empty;
        foreach (var token in tokens)
        {
            var candidate = current + token;
            if (current.Length > 0 && font.MeasureText(candidate.TrimEnd()) > maxWidth)
            {
                yield return current.TrimEnd();
                current = token.TrimStart();
            }
            else
            {
                current = candidate;
            }
        }

        if (current.Trim().Length > 0)
        {
            yield return current.TrimEnd();
        }
    }

    /// <summary>Splits a line into unbreakable pieces; spaces stay attached to the end of the word before them.</summary>
    public static List<string> Tokens(string line)
    {
        var tokens = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(line);
        var word = string.Empty;
        var lastWasCjk = false;
        while (e.MoveNext())
        {
            var ch = e.GetTextElement();
            var cjk = IsCjk(ch);
            if (ch == " ")
            {
                tokens.Add(word + ch);
                word = string.Empty;
            }
            else
            {
                // A line may break before a CJK character, and after one, unless punctuation forbids it.
                var canBreak = word.Length > 0 && (cjk || lastWasCjk)
                    && !NoLineStart.Contains(ch, StringComparison.Ordinal)
                    && !NoLineEnd.Contains(word[^1], StringComparison.Ordinal);
                if (canBreak)
                {
                    tokens.Add(word);
                    word = string.Empty;
                }

                word += ch;
            }

            lastWasCjk = cjk;
        }

        if (word.Length > 0)
        {
            tokens.Add(word);
        }

        return tokens;
    }

    /// <summary>Han, kana and CJK punctuation break between any two characters; Hangul, like Latin, breaks at spaces.</summary>
    private static bool IsCjk(string element)
    {
        var cp = char.ConvertToUtf32(element, 0);
        return cp is (>= 0x3040 and <= 0x30FF) or (>= 0x3400 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0x3000 and <= 0x303F) or (>= 0xFF00 and <= 0xFFEF);
    }
}
