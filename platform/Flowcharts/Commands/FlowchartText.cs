/*
 * Fills variable placeholders in one left-to-right pass. Inserted values are not scanned again, so
 * a value that itself holds a placeholder appears as written.
 */
using System.Globalization;
using System.Text;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Replaces <c>{$Key}</c> in a text by the value of the flowchart's variable of that key.</summary>
public static class FlowchartText
{
    public static string Substitute(Flowchart? flowchart, string text)
    {
        if (flowchart is null || string.IsNullOrEmpty(text) || !text.Contains("{$", StringComparison.Ordinal))
        {
            return text ?? string.Empty;
        }

        var sb = new StringBuilder(text.Length + 16);
        var i = 0;
        while (i < text.Length)
        {
            // In "Hi {$Name}!" start is 3 and end is 9, the key is characters 5 to 8, and scanning
            // resumes at 10.
            var start = text.IndexOf("{$", i, StringComparison.Ordinal);
            var end = start < 0 ? -1 : text.IndexOf('}', start + 2);
            if (start < 0 || end < 0)
            {
                // Without a further complete placeholder, the rest is copied verbatim, including
                // an unclosed "{$".
                sb.Append(text, i, text.Length - i);
                break;
            }

            sb.Append(text, i, start - i);
            var key = text[(start + 2)..end];
            var v = flowchart.GetVariable(key);
            if (v is null)
            {
                // An unknown key keeps its whole placeholder, braces included, which makes a
                // misspelt name visible.
                sb.Append(text, start, end - start + 1);
            }
            else
            {
                sb.Append(Convert.ToString(v.BoxedValue, CultureInfo.InvariantCulture));
            }

            i = end + 1;
        }

        return sb.ToString();
    }
}
