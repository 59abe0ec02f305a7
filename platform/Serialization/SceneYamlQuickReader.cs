using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Serialization;

/// <summary>
/// A fast reader for the plain YAML that scene files are written in: block mappings and lists,
/// one-line flow collections (<c>[1, 2]</c>, <c>{ a: 1 }</c>), one-line plain and quoted scalars,
/// comments and blank lines. It builds the same <see cref="SceneNode"/> tree as the full reader.
/// Anything else (block scalars, multi-line values, tags, anchors, several documents, odd
/// characters, any error) makes it give up, and the full reader reads the file instead: its
/// messages and its handling of the rest of YAML stay the only ones.
/// </summary>
internal sealed class SceneYamlQuickReader
{
    /// <summary>Well below the full reader's limit, so that it reports files nested too deeply.</summary>
    private const int MaxDepth = 64;

    /// <summary>Longer keys are left to the full reader (YAML limits one-line keys to 1,024 characters).</summary>
    private const int MaxKeyLength = 1000;

    /// <summary>Texts up to this length are shared within one file: keys and short values repeat a lot.</summary>
    private const int PooledLength = 32;

    // Characters the full reader treats specially or refuses: controls (tab included), the YAML 1.1
    // line breaks, DEL and C1 controls, byte order marks and non-characters.
    private static readonly SearchValues<char> s_unusual = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000B\u000C\u000E\u000F"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F"
        + "\u007F\u0080\u0081\u0082\u0083\u0084\u0085\u0086\u0087\u0088\u0089\u008A\u008B\u008C\u008D\u008E\u008F"
        + "\u0090\u0091\u0092\u0093\u0094\u0095\u0096\u0097\u0098\u0099\u009A\u009B\u009C\u009D\u009E\u009F"
        + "\u2028\u2029\uFEFF\uFFFE\uFFFF");

    // A plain scalar may not start with these (or with "- ", "? ", ": ").
    private static readonly SearchValues<char> s_indicators = SearchValues.Create("-?:,[]{}#&*!|>'\"%@`");

    // Where a plain scalar inside a flow collection stops (':' makes the quick reader give up).
    private static readonly SearchValues<char> s_flowStops = SearchValues.Create(",[]{}:#");

    private readonly string _text;
    private readonly Line[] _lines;
    private int _lineCount;
    private readonly HashSet<string> _pool = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _poolLookup;

    // The entries and items of the collections being read, innermost last: each collection gets a
    // list of its exact size when it ends, instead of one grown (and thrown away) step by step.
    private readonly List<SceneNodeEntry> _entries = [];
    private readonly List<SceneNode> _items = [];
    private int _line;
    private int _depth;

    private SceneYamlQuickReader(string text, Line[] lines)
    {
        _text = text;
        _lines = lines;
        _poolLookup = _pool.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>The tree of the text, or null when the text needs the full reader (unusual YAML or an error).</summary>
    public static SceneNode? TryParse(string text)
    {
        if (text.AsSpan().ContainsAny(s_unusual) || HasLoneSurrogate(text))
        {
            return null;
        }

        // The line table is borrowed: a level file has thousands of lines, and a fresh table per load would be garbage at once.
        var lines = ArrayPool<Line>.Shared.Rent(text.AsSpan().Count('\n') + 1);
        var reader = new SceneYamlQuickReader(text, lines);
        try
        {
            return reader.SplitLines() ? reader.ParseDocument() : null;
        }
        catch (GiveUpException)
        {
            return null;
        }
        finally
        {
            ArrayPool<Line>.Shared.Return(lines);
        }
    }

    private static bool HasLoneSurrogate(string text)
    {
        int i = text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0)
        {
            return false;
        }

        for (; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }

        return false;
    }

    private bool SplitLines()
    {
        int start = 0;
        while (start <= _text.Length)
        {
            int newline = _text.IndexOf('\n', start);
            int next = newline < 0 ? _text.Length + 1 : newline + 1;
            int end = newline < 0 ? _text.Length : newline;
            if (end > start && _text[end - 1] == '\r')
            {
                end--;
            }

            if (_text.AsSpan(start, end - start).Contains('\r'))
            {
                return false;
            }

            int indent = start;
            while (indent < end && _text[indent] == ' ')
            {
                indent++;
            }

            var kind = indent == end ? LineKind.Blank : _text[indent] == '#' ? LineKind.Comment : LineKind.Content;
            if (indent == start && kind == LineKind.Content && (StartsMarker("---", start, end) || StartsMarker("...", start, end) || _text[start] == '%'))
            {
                return false;
            }

            _lines[_lineCount++] = new Line(start, end, indent - start, kind);
            start = next;
        }

        return true;
    }

    private bool StartsMarker(string marker, int start, int end) =>
        end - start >= 3 && string.CompareOrdinal(_text, start, marker, 0, 3) == 0 && (end - start == 3 || _text[start + 3] == ' ');

    private SceneNode ParseDocument()
    {
        _line = NextContent(0);
        if (_line >= _lineCount)
        {
            throw GiveUp();
        }

        var root = ParseBlockNode(_line, _lines[_line].Indent);
        if (_line < _lineCount)
        {
            throw GiveUp();
        }

        return root;
    }

    /// <summary>A mapping or list whose first entry starts at the column of the line (content from there on).</summary>
    private SceneNode ParseBlockNode(int line, int column)
    {
        if (++_depth > MaxDepth)
        {
            throw GiveUp();
        }

        int at = _lines[line].Start + column;
        SceneNode node;
        if (IsDash(at, _lines[line].End))
        {
            node = ParseSequence(line, column);
        }
        else if (FindKeyColon(line, at) >= 0)
        {
            node = ParseMapping(line, column);
        }
        else
        {
            throw GiveUp();
        }

        _depth--;
        return node;
    }

    private SceneNode ParseMapping(int line, int column)
    {
        int mark = _entries.Count;
        _line = line;
        while (true)
        {
            var current = _lines[_line];
            int at = current.Start + column;
            int colon = FindKeyColon(_line, at);
            if (colon < 0)
            {
                throw GiveUp();
            }

            int keyLine = _line + 1;
            string key = ReadKey(at, colon);
            int rest = SkipSpaces(colon + 1, current.End);
            SceneNode value;
            if (rest == current.End || _text[rest] == '#')
            {
                int next = NextContent(_line + 1);
                if (next < _lineCount && _lines[next].Indent > column)
                {
                    value = ParseBlockNode(next, _lines[next].Indent);
                }
                else if (next < _lineCount && _lines[next].Indent == column && IsDash(_lines[next].Start + column, _lines[next].End))
                {
                    value = ParseSequence(next, column);
                }
                else
                {
                    value = SceneNode.Scalar(string.Empty, keyLine);
                    _line = next;
                }
            }
            else
            {
                value = ParseInlineValue(rest, column);
            }

            AddEntry(mark, key, keyLine, value);
            if (_line >= _lineCount || _lines[_line].Indent < column)
            {
                return EndMapping(line + 1, mark);
            }

            if (_lines[_line].Indent > column)
            {
                throw GiveUp();
            }
        }
    }

    private SceneNode ParseSequence(int line, int column)
    {
        int mark = _items.Count;
        _line = line;
        while (true)
        {
            var current = _lines[_line];
            int dash = current.Start + column;
            if (!IsDash(dash, current.End))
            {
                return EndSequence(line + 1, mark);
            }

            int dashLine = _line + 1;
            int content = SkipSpaces(dash + 1, current.End);
            if (content == current.End || _text[content] == '#')
            {
                int next = NextContent(_line + 1);
                if (next < _lineCount && _lines[next].Indent > column)
                {
                    _items.Add(ParseBlockNode(next, _lines[next].Indent));
                }
                else
                {
                    _items.Add(SceneNode.Scalar(string.Empty, dashLine));
                    _line = next;
                }
            }
            else if (IsDash(content, current.End) || FindKeyColon(_line, content) >= 0)
            {
                _items.Add(ParseBlockNode(_line, content - current.Start));
            }
            else
            {
                _items.Add(ParseInlineValue(content, column));
            }

            if (_line >= _lineCount || _lines[_line].Indent < column)
            {
                return EndSequence(line + 1, mark);
            }

            if (_lines[_line].Indent > column)
            {
                throw GiveUp();
            }
        }
    }

    /// <summary>A scalar or flow collection that must end on its line; the next lines may not be indented past <paramref name="column"/>.</summary>
    private SceneNode ParseInlineValue(int at, int column)
    {
        var current = _lines[_line];
        int lineNumber = _line + 1;
        char first = _text[at];
        SceneNode value;
        int end;
        bool plain = false;
        if (first is '[' or '{')
        {
            end = at;
            value = ParseFlow(ref end, current.End, lineNumber);
        }
        else if (first is '"' or '\'')
        {
            end = at;
            value = SceneNode.Scalar(ReadQuoted(ref end, current.End), lineNumber, plain: false);
        }
        else
        {
            if (StartsPlainBadly(at, current.End))
            {
                throw GiveUp();
            }

            end = PlainEnd(at, current.End);
            var text = _text.AsSpan(at, end - at).TrimEnd(' ');
            if (text.Contains(": ", StringComparison.Ordinal) || text[^1] == ':')
            {
                throw GiveUp();
            }

            value = SceneNode.Scalar(Text(text), lineNumber);
            plain = true;
        }

        int after = SkipSpaces(end, current.End);
        if (after < current.End && (after == end || _text[after] != '#'))
        {
            throw GiveUp();
        }

        // A deeper line after a value would continue it (or be an error): the full reader decides.
        if (plain && _line + 1 < _lineCount && NextNonBlank(_line + 1) is int following && following < _lineCount && _lines[following].Indent > column)
        {
            throw GiveUp();
        }

        _line = NextContent(_line + 1);
        if (_line < _lineCount && _lines[_line].Indent > column)
        {
            throw GiveUp();
        }

        return value;
    }

    private SceneNode ParseFlow(ref int at, int end, int line)
    {
        if (++_depth > MaxDepth)
        {
            throw GiveUp();
        }

        bool isList = _text[at] == '[';
        char close = isList ? ']' : '}';
        at = SkipSpaces(at + 1, end);
        if (at < end && _text[at] == close)
        {
            at++;
            _depth--;
            return isList ? SceneNode.Sequence(line) : SceneNode.Mapping(line);
        }

        int mark = isList ? _items.Count : _entries.Count;

        while (true)
        {
            if (isList)
            {
                _items.Add(ParseFlowValue(ref at, end, line));
            }
            else
            {
                string key = ParseFlowKey(ref at, end);
                at = SkipSpaces(at, end);
                var value = at < end && _text[at] is ',' or '}' ? SceneNode.Scalar(string.Empty, line) : ParseFlowValue(ref at, end, line);
                AddEntry(mark, key, line, value);
            }

            at = SkipSpaces(at, end);
            if (at >= end)
            {
                throw GiveUp();
            }

            if (_text[at] == close)
            {
                at++;
                _depth--;
                return isList ? EndSequence(line, mark) : EndMapping(line, mark);
            }

            if (_text[at] != ',')
            {
                throw GiveUp();
            }

            at = SkipSpaces(at + 1, end);
            if (at >= end || _text[at] == close)
            {
                // A trailing comma: valid YAML, but left to the full reader.
                throw GiveUp();
            }
        }
    }

    private void AddEntry(int mark, string key, int keyLine, SceneNode value)
    {
        foreach (var entry in CollectionsMarshal.AsSpan(_entries)[mark..])
        {
            if (string.Equals(entry.Key, key, StringComparison.Ordinal))
            {
                // Duplicate keys are reported by the full reader.
                throw GiveUp();
            }
        }

        _entries.Add(new SceneNodeEntry(key, keyLine, value));
    }

    private SceneNode EndMapping(int line, int mark)
    {
        var entries = new List<SceneNodeEntry>(_entries.Count - mark);
        entries.AddRange(CollectionsMarshal.AsSpan(_entries)[mark..]);
        _entries.RemoveRange(mark, entries.Count);
        return SceneNode.Mapping(line, entries);
    }

    private SceneNode EndSequence(int line, int mark)
    {
        var items = new List<SceneNode>(_items.Count - mark);
        items.AddRange(CollectionsMarshal.AsSpan(_items)[mark..]);
        _items.RemoveRange(mark, items.Count);
        return SceneNode.Sequence(line, items);
    }

    /// <summary>A flow mapping key up to and past its ':' (which a space, ',' or '}' must follow).</summary>
    private string ParseFlowKey(ref int at, int end)
    {
        int start = at;
        string key;
        bool quoted = at < end && _text[at] is '"' or '\'';
        if (quoted)
        {
            key = ReadQuoted(ref at, end);
            at = SkipSpaces(at, end);
        }
        else
        {
            if (at >= end || StartsPlainBadly(at, end))
            {
                throw GiveUp();
            }

            int stop = _text.AsSpan(at, end - at).IndexOfAny(s_flowStops);
            if (stop <= 0 || _text[at + stop] != ':')
            {
                throw GiveUp();
            }

            var text = _text.AsSpan(at, stop).TrimEnd(' ');
            if (text.Length > MaxKeyLength || text.Contains(" #", StringComparison.Ordinal))
            {
                throw GiveUp();
            }

            key = Text(text);
            at += stop;
        }

        // After a quoted key, ':' may touch the ',' or '}' that follows; after a plain one YAML reads
        // such a ':' as part of the key ("{ key:}" has the key "key:"), so that is left to the full reader.
        char after = at + 1 < end ? _text[at + 1] : ' ';
        if (at >= end || _text[at] != ':' || at - start > MaxKeyLength || !(after == ' ' || (quoted && after is ',' or '}')))
        {
            throw GiveUp();
        }

        at++;
        return key;
    }

    private SceneNode ParseFlowValue(ref int at, int end, int line)
    {
        if (at >= end)
        {
            throw GiveUp();
        }

        char first = _text[at];
        if (first is '[' or '{')
        {
            return ParseFlow(ref at, end, line);
        }

        if (first is '"' or '\'')
        {
            var quoted = SceneNode.Scalar(ReadQuoted(ref at, end), line, plain: false);
            int next = SkipSpaces(at, end);
            if (next < end && _text[next] == ':')
            {
                // [ "a": 1 ] holds a pair: left to the full reader.
                throw GiveUp();
            }

            return quoted;
        }

        if (StartsPlainBadly(at, end))
        {
            throw GiveUp();
        }

        int stop = _text.AsSpan(at, end - at).IndexOfAny(s_flowStops);
        if (stop < 0 || _text[at + stop] is ':' or '#')
        {
            // No closing bracket on the line, a pair or a ':' in the text, or a '#' (a comment or not).
            throw GiveUp();
        }

        var text = _text.AsSpan(at, stop).TrimEnd(' ');
        if (text.Length == 0)
        {
            throw GiveUp();
        }

        at += stop;
        return SceneNode.Scalar(Text(text), line);
    }

    /// <summary>The text of a one-line quoted scalar starting at the quote; <paramref name="at"/> ends past the closing quote.</summary>
    private string ReadQuoted(ref int at, int end)
    {
        char quote = _text[at];
        int start = at + 1;
        var span = _text.AsSpan(start, end - start);
        int close = quote == '\'' ? span.IndexOf('\'') : span.IndexOfAny('"', '\\');
        if (close < 0)
        {
            throw GiveUp();
        }

        bool simple = span[close] == quote && (quote == '"' || close + 1 >= span.Length || span[close + 1] != '\'');
        if (simple)
        {
            at = start + close + 1;
            return Text(span[..close]);
        }

        var sb = new StringBuilder();
        int i = 0;
        while (true)
        {
            if (i >= span.Length)
            {
                throw GiveUp();
            }

            char c = span[i];
            if (c == quote)
            {
                if (quote == '\'' && i + 1 < span.Length && span[i + 1] == '\'')
                {
                    sb.Append('\'');
                    i += 2;
                    continue;
                }

                at = start + i + 1;
                return sb.ToString();
            }

            if (c == '\\' && quote == '"')
            {
                if (i + 1 >= span.Length)
                {
                    throw GiveUp();
                }

                char e = span[i + 1];
                i += 2;
                switch (e)
                {
                    case '\\' or '"' or '/':
                        sb.Append(e);
                        break;
                    case 'n':
                        sb.Append('\n');
                        break;
                    case 't':
                        sb.Append('\t');
                        break;
                    case 'r':
                        sb.Append('\r');
                        break;
                    case '0':
                        sb.Append('\0');
                        break;
                    case 'u' when i + 4 <= span.Length && ushort.TryParse(span.Slice(i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code)
                        && !char.IsSurrogate((char)code):
                        sb.Append((char)code);
                        i += 4;
                        break;
                    default:
                        throw GiveUp();
                }

                continue;
            }

            sb.Append(c);
            i++;
        }
    }

    /// <summary>Position of the ':' that ends a block mapping key starting at <paramref name="at"/>, or -1 when the line holds no key there.</summary>
    private int FindKeyColon(int line, int at)
    {
        int end = _lines[line].End;
        if (at >= end)
        {
            return -1;
        }

        int colon;
        if (_text[at] is '"' or '\'')
        {
            int after = at;
            try
            {
                ReadQuoted(ref after, end);
            }
            catch (GiveUpException)
            {
                return -1;
            }

            colon = SkipSpaces(after, end);
            if (colon >= end || _text[colon] != ':')
            {
                return -1;
            }
        }
        else
        {
            if (StartsPlainBadly(at, end))
            {
                return -1;
            }

            int stop = PlainEnd(at, end);
            var span = _text.AsSpan(at, stop - at);
            int found = span.IndexOf(": ", StringComparison.Ordinal);
            if (found < 0)
            {
                span = span.TrimEnd(' ');
                found = span.Length > 0 && span[^1] == ':' ? span.Length - 1 : -1;
            }

            if (found <= 0)
            {
                return -1;
            }

            colon = at + found;
        }

        return colon + 1 == end || _text[colon + 1] == ' ' ? colon : -1;
    }

    private string ReadKey(int at, int colon)
    {
        if (colon - at > MaxKeyLength)
        {
            throw GiveUp();
        }

        if (_text[at] is '"' or '\'')
        {
            return ReadQuoted(ref at, colon);
        }

        var key = _text.AsSpan(at, colon - at).TrimEnd(' ');
        if (key.Length == 0)
        {
            throw GiveUp();
        }

        return Text(key);
    }

    /// <summary>True when a plain scalar cannot start here (an indicator), so the full reader must judge it.</summary>
    private bool StartsPlainBadly(int at, int end)
    {
        char c = _text[at];
        if (!s_indicators.Contains(c))
        {
            return false;
        }

        // "-1" is a plain number; "- " is a list item, "-" alone too, and "-," or "-]" is left to the full reader.
        return c != '-' || at + 1 >= end || _text[at + 1] == ' ' || s_indicators.Contains(_text[at + 1]);
    }

    /// <summary>Where a one-line plain scalar in block context ends: before a " #" comment or at the end of the line.</summary>
    private int PlainEnd(int at, int end)
    {
        var span = _text.AsSpan(at, end - at);
        int comment = span.IndexOf(" #", StringComparison.Ordinal);
        return comment < 0 ? end : at + comment;
    }

    private bool IsDash(int at, int end) => at < end && _text[at] == '-' && (at + 1 == end || _text[at + 1] == ' ');

    private int SkipSpaces(int at, int end)
    {
        while (at < end && _text[at] == ' ')
        {
            at++;
        }

        return at;
    }

    private int NextContent(int line)
    {
        while (line < _lineCount && _lines[line].Kind != LineKind.Content)
        {
            line++;
        }

        return line;
    }

    private int NextNonBlank(int line)
    {
        while (line < _lineCount && _lines[line].Kind == LineKind.Blank)
        {
            line++;
        }

        return line;
    }

    private string Text(ReadOnlySpan<char> span)
    {
        if (span.Length > PooledLength)
        {
            return span.ToString();
        }

        if (!_poolLookup.TryGetValue(span, out string? text))
        {
            text = span.ToString();
            _pool.Add(text);
        }

        return text;
    }

    private static GiveUpException GiveUp() => new();

    private enum LineKind : byte
    {
        Blank,
        Comment,
        Content,
    }

    private readonly record struct Line(int Start, int End, int Indent, LineKind Kind);

    /// <summary>Thrown to hand the text to the full reader.</summary>
    private sealed class GiveUpException : Exception;
}
