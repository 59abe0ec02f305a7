/*
 * Scans the source once from left to right, with Extract stepping over comments and handing each
 * opening quote to Quoted or Raw. Both return the literal's text and the index just after it,
 * where the scan resumes, so quotes inside comments and slashes inside literals are not mistaken
 * for the start of something else. Extract is lazy: it scans only as far as its caller enumerates.
 */
using System.Text;

namespace KnottyDays.Tools.Tests.Fonts;

/// <summary>
/// Pulls the string and character literals out of C# source, skipping comments: regular
/// ("...", with escapes), verbatim (@"...", with doubled quotes), interpolated and raw ("""...""")
/// forms. Interpolation holes are kept as text; only characters matter here.
/// </summary>
internal static class CodeLiterals
{
    public static IEnumerable<string> Extract(string source)
    {
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '/' && i + 1 < source.Length && source[i + 1] == '/')
            {
                i = source.IndexOf('\n', i) is var end and >= 0 ? end : source.Length;
            }
            else if (c == '/' && i + 1 < source.Length && source[i + 1] == '*')
            {
                i = source.IndexOf("*/", i + 2, StringComparison.Ordinal) is var end and >= 0 ? end + 2 : source.Length;
            }
            else if (c == '"' || c == '\'')
            {
                // Covers both orders of the prefixes, $@" through the first test and @$" through
                // the second.
                var verbatim = i > 0 && (source[i - 1] == '@' || (i > 1 && source[i - 1] == '$' && source[i - 2] == '@'));
                var (text, next) = c == '"' && string.CompareOrdinal(source, i, "\"\"\"", 0, 3) == 0
                    ? Raw(source, i)
                    : Quoted(source, i, c, verbatim);
                yield return text;
                i = next;
            }
            else
            {
                i++;
            }
        }
    }

    private static (string Text, int Next) Quoted(string s, int start, char quote, bool verbatim)
    {
        var sb = new StringBuilder();
        var i = start + 1;
        while (i < s.Length)
        {
            var c = s[i];
            if (!verbatim && c == '\\' && i + 1 < s.Length)
            {
                // Escapes are not decoded, only stripped of the backslash: \" gives a quote and \n
                // gives the letter n.
                sb.Append(s[i + 1]);
                i += 2;
                continue;
            }

            if (c == quote)
            {
                if (verbatim && i + 1 < s.Length && s[i + 1] == quote)
                {
                    sb.Append(c);
                    i += 2;
                    continue;
                }

                return (sb.ToString(), i + 1);
            }

            // A regular literal cannot span lines, so an unclosed one ends here and the scan goes
            // on from the line break.
            if (c == '\n' && !verbatim)
            {
                break;
            }

            sb.Append(c);
            i++;
        }

        return (sb.ToString(), i);
    }

    private static (string Text, int Next) Raw(string s, int start)
    {
        var quotes = 0;
        while (start + quotes < s.Length && s[start + quotes] == '"')
        {
            quotes++;
        }

        // The closing fence is as long as the opening one, so a literal fenced by four quotes may
        // hold three. Line breaks and indentation stay in the text, and an unclosed literal runs
        // to the end of the source.
        var fence = new string('"', quotes);
        var end = s.IndexOf(fence, start + quotes, StringComparison.Ordinal);
        return end < 0 ? (s[(start + quotes)..], s.Length) : (s[(start + quotes)..end], end + quotes);
    }
}
