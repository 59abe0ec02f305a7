/*
 * Reads YAML text into a SceneNode tree by recursive descent with one token of lookahead. Parse
 * asks the quick reader first and turns to ParseFull when that gives nothing. An instance serves
 * one text: ParseStream loads the first token, checks what surrounds the document and hands its
 * content to ParseNode, which calls the collection methods, and they call it again for keys and
 * values. These methods share _token, the current token not yet consumed: each starts at its part
 * of the text and leaves _token on what follows. Errors travel as exceptions up to ParseFull,
 * which turns them into a message and a line.
 */
using YamlDotNet.Core;
using YamlDotNet.Core.Tokens;
using KeyToken = YamlDotNet.Core.Tokens.Key;
using KnottyDays.Platform.Inputs;

namespace KnottyDays.Platform.Serialization;

/// <summary>
/// Builds the <see cref="SceneNode"/> tree of a YAML text straight from YamlDotNet's scanner
/// tokens. Scene files use plain YAML (block and flow collections, scalars, comments); anchors,
/// aliases and several documents are refused with a clear message. The usual files are read by
/// <see cref="SceneYamlQuickReader"/>; this reader takes the rest and words every syntax error.
/// </summary>
internal sealed class SceneYaml
{
    /// <summary>Deeper nesting than any scene needs; the limit keeps a hostile file from exhausting the stack.</summary>
    private const int MaxDepth = 128;

    private readonly Scanner _scanner;
    /// <summary>
    /// Null until the first Next call in ParseStream. Fail takes its position from here, so an
    /// error has to be raised before moving past the token at fault.
    /// </summary>
    private Token _token = null!;
    private int _depth;

    private SceneYaml(string text)
    {
        _scanner = new Scanner(new StringReader(text), skipComments: true);
    }

    /// <summary>The root node of the single document, or null with the reason in <paramref name="error"/> and <paramref name="errorLine"/>.</summary>
    public static SceneNode? Parse(string text, out string? error, out int errorLine)
    {
        // A null from the quick reader is no verdict on the text. It only means that the full
        // parser has to decide and to supply any error message.
        if (SceneYamlQuickReader.TryParse(text) is { } quick)
        {
            error = null;
            errorLine = 0;
            return quick;
        }

        return ParseFull(text, out error, out errorLine);
    }

    /// <summary>Like <see cref="Parse"/>, always through YamlDotNet's scanner (every form of YAML, and the messages).</summary>
    internal static SceneNode? ParseFull(string text, out string? error, out int errorLine)
    {
        error = null;
        errorLine = 0;
        var reader = new SceneYaml(text);
        try
        {
            return reader.ParseStream();
        }
        catch (YamlException ex)
        {
            error = Unwrap(ex);
            errorLine = (int)ex.Start.Line;
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // YamlDotNet's scanner gives up this way on some broken flow collections and directives.
            error = "the text cannot be read here (an unclosed bracket, brace or quote?)";
            // These exceptions carry no position, so the line is where the scanner stopped, which
            // can lie after the real cause.
            errorLine = (int)reader._scanner.CurrentPosition.Line;
            return null;
        }
    }

    private SceneNode ParseStream()
    {
        Next();
        Expect<StreamStart>();
        // Directives such as %YAML are skipped and have no effect on the result.
        while (_token is VersionDirective or TagDirective)
        {
            Next();
        }

        if (_token is DocumentStart)
        {
            Next();
        }

        // Has to be checked before ParseNode, which would take the missing content for an empty
        // scalar. A text of comments alone ends here too.
        if (_token is StreamEnd or DocumentEnd)
        {
            throw Fail("the file is empty");
        }

        var root = ParseNode(block: true);
        if (_token is DocumentEnd)
        {
            Next();
        }

        if (_token is not StreamEnd)
        {
            throw Fail(_token is DocumentStart ? "a scene file holds one YAML document only" : $"unexpected {Describe(_token)}");
        }

        return root;
    }

    private SceneNode ParseNode(bool block)
    {
        // Counts the nodes now open, keys included. For "a: [1]" the mapping is at 1, the key and
        // the list are each at 2 and the item is at 3; level 128 is still accepted and 129 is
        // refused.
        if (++_depth > MaxDepth)
        {
            throw Fail($"values are nested more than {MaxDepth} levels deep");
        }

        try
        {
            return ParseNodeAt(block);
        }
        finally
        {
            _depth--;
        }
    }

    private SceneNode ParseNodeAt(bool block)
    {
        // The tag's name is dropped. All that remains of it is that the scalar below no longer
        // counts as plain, just like a quoted one.
        bool tagged = false;
        while (_token is Anchor or Tag)
        {
            if (_token is Anchor)
            {
                throw Fail("anchors and aliases (&name, *name) are not supported in scene files");
            }

            tagged = true;
            Next();
        }

        int line = Line(_token);
        // Block tokens are accepted only outside flow collections. When no case fits, the default
        // consumes nothing, so the caller must check the token that is left.
        switch (_token)
        {
            case Scalar scalar:
                Next();
                return SceneNode.Scalar(scalar.Value, line, scalar.Style is ScalarStyle.Plain or ScalarStyle.Any && !tagged);
            case BlockSequenceStart when block:
                Next();
                return ParseBlockSequence(line, indentless: false);
            case BlockEntry when block:
                // A list may stand at the same indent as its key, as in "items:" followed by "-
                // a". The scanner then sends no start token, and the entry is left for the loop to
                // consume.
                return ParseBlockSequence(line, indentless: true);
            case BlockMappingStart when block:
                Next();
                return ParseBlockMapping(line);
            case FlowSequenceStart:
                Next();
                return ParseFlowSequence(line);
            case FlowMappingStart:
                Next();
                return ParseFlowMapping(line);
            case AnchorAlias:
                throw Fail("anchors and aliases (&name, *name) are not supported in scene files");
            case Error problem:
                throw Fail(problem.Value);
            default:
                // Nothing where a value may stand ("key:" at the end of a line) is null.
                return SceneNode.Scalar(string.Empty, line);
        }
    }

    private SceneNode ParseBlockSequence(int line, bool indentless)
    {
        var node = SceneNode.Sequence(line);
        while (_token is BlockEntry entry)
        {
            Next();
            // A dash with nothing after it is an empty item: "-" then "- b" gives an empty scalar
            // and b. A key can follow directly when the list is not indented and the surrounding
            // mapping goes on.
            node.ItemList.Add(_token is BlockEntry or BlockEnd or KeyToken ? SceneNode.Scalar(string.Empty, Line(entry)) : ParseNode(block: true));
        }

        // A list without its own start has no end token either. A BlockEnd seen here belongs to
        // the surrounding mapping and must be left for it.
        if (!indentless)
        {
            Expect<BlockEnd>();
        }

        return node;
    }

    private SceneNode ParseBlockMapping(int line)
    {
        var node = SceneNode.Mapping(line);
        // A Value token without a key is let into the loop so that ParseKey can refuse it with a
        // clear message.
        while (_token is KeyToken or Value)
        {
            var (key, keyLine) = ParseKey(block: true);
            var value = _token is Value valueToken ? ParseValue(valueToken, block: true) : SceneNode.Scalar(string.Empty, keyLine);
            Add(node, key, keyLine, value);
        }

        Expect<BlockEnd>();
        return node;
    }

    private SceneNode ParseFlowSequence(int line)
    {
        var node = SceneNode.Sequence(line);
        // Testing for the end first allows a trailing comma, as in [a, b, ]. After an item only a
        // comma or the closing bracket is accepted, so the loop cannot stall on a token that
        // ParseNode did not consume.
        while (_token is not FlowSequenceEnd)
        {
            if (_token is KeyToken)
            {
                // [a: 1] is a list holding a one-entry mapping.
                var pair = SceneNode.Mapping(Line(_token));
                var (key, keyLine) = ParseKey(block: false);
                Add(pair, key, keyLine, _token is Value v ? ParseValue(v, block: false) : SceneNode.Scalar(string.Empty, keyLine));
                node.ItemList.Add(pair);
            }
            else
            {
                node.ItemList.Add(ParseNode(block: false));
            }

            if (_token is FlowEntry)
            {
                Next();
            }
            else if (_token is not FlowSequenceEnd)
            {
                throw Fail($"expected ',' or ']' in a list, found {Describe(_token)}");
            }
        }

        Next();
        return node;
    }

    private SceneNode ParseFlowMapping(int line)
    {
        var node = SceneNode.Mapping(line);
        while (_token is not FlowMappingEnd)
        {
            (string key, int keyLine) = _token is KeyToken ? ParseKey(block: false) : (ScalarKey(ParseNode(block: false)), Line(_token));
            // An entry without a colon, such as a in { a, b: 1 }, has no Value token and gets an
            // empty scalar.
            Add(node, key, keyLine, _token is Value v ? ParseValue(v, block: false) : SceneNode.Scalar(string.Empty, keyLine));
            if (_token is FlowEntry)
            {
                Next();
            }
            else if (_token is not FlowMappingEnd)
            {
                throw Fail($"expected ',' or '}}' in a mapping, found {Describe(_token)}");
            }
        }

        Next();
        return node;
    }

    private (string Key, int Line) ParseKey(bool block)
    {
        int line = Line(_token);
        if (_token is not KeyToken)
        {
            throw Fail("a value without a key");
        }

        Next();
        if (_token is Value)
        {
            throw Fail("an empty key");
        }

        return (ScalarKey(ParseNode(block)), line);
    }

    private SceneNode ParseValue(Value valueToken, bool block)
    {
        Next();
        // After the colon, one of these tokens means that the value is missing: in "a:" followed
        // by "b: 1" the next token is already the key b. The empty scalar takes the line of the
        // colon.
        return _token is KeyToken or BlockEnd or FlowEntry or FlowMappingEnd or FlowSequenceEnd
            ? SceneNode.Scalar(string.Empty, Line(valueToken))
            : ParseNode(block);
    }

    /// <summary>
    /// The key's tokens are consumed by now, so the error position is rebuilt from the node's line
    /// instead of using Fail.
    /// </summary>
    private string ScalarKey(SceneNode key) =>
        key.Kind == SceneNodeKind.Scalar ? key.Value! : throw new SemanticErrorException(Mark(key.Line), Mark(key.Line), "mapping keys must be plain names");

    private void Add(SceneNode map, string key, int keyLine, SceneNode value)
    {
        // A repeated key is an error and does not replace the earlier value. Entries are appended,
        // so they keep the order of the text.
        if (map.TryGetValue(key, out _))
        {
            throw new SemanticErrorException(Mark(keyLine), Mark(keyLine), $"duplicate key '{key}'");
        }

        map.EntryList.Add(new SceneNodeEntry(key, keyLine, value));
    }

    private void Next()
    {
        if (!_scanner.MoveNext())
        {
            throw Fail("unexpected end of the file");
        }

        _token = _scanner.Current!;
    }

    private void Expect<T>()
        where T : Token
    {
        if (_token is not T)
        {
            throw Fail($"unexpected {Describe(_token)}");
        }

        // The end of the stream stays current, because there is no token after it to move to.
        if (_token is not StreamEnd)
        {
            Next();
        }
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so the compiler can see that the
    /// path ends there.
    /// </summary>
    private SemanticErrorException Fail(string message) => new(_token.Start, _token.End, message);

    private static int Line(Token token) => (int)token.Start.Line;

    /// <summary>
    /// Only the line has meaning; ParseFull reads nothing else from the position.
    /// </summary>
    private static Mark Mark(int line) => new(0, line, 1);

    private static string Describe(Token token) => token switch
    {
        BlockEntry => "'-' (a list item)",
        KeyToken or Value => "a 'key: value'",
        FlowSequenceStart or FlowSequenceEnd => "a bracket",
        FlowMappingStart or FlowMappingEnd => "a brace",
        DocumentStart => "a second document ('---')",
        _ => token.GetType().Name,
    };

    private static string Unwrap(YamlException ex)
    {
        string message = ex.InnerException is YamlException inner ? inner.Message : ex.Message;
        // Drops a leading position in parentheses, since the line is returned separately: "(...):
        // duplicate key 'a'" becomes "duplicate key 'a'". The 3 is the length of "): ". A message
        // of another form is kept whole.
        int cut = message.IndexOf("): ", StringComparison.Ordinal);
        return cut >= 0 && message.StartsWith('(') ? message[(cut + 3)..] : message;
    }
}
