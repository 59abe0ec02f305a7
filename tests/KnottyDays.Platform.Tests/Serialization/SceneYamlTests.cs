using System.Text;
using YamlDotNet.RepresentationModel;

namespace KnottyDays.Platform.Tests.Serialization;

/// <summary>The scene files' YAML reader, checked against YamlDotNet's own document model.</summary>
public class SceneYamlTests
{
    public static TheoryData<string> Documents() => new()
    {
        "a: 1\nb: text\nc: 'single # quoted'\nd: \"double \\\"escaped\\\" \\u00e9\"\n",
        "children:\n- name: A\n  components:\n  - type: X\n    v: [1, 2]\n- name: B\n",
        "list:\n  - - nested\n    - items\n  -\n  - last\n",
        "empty:\nafter: 1\nflow: { a: , b: [] , c: {} }\n",
        "pos: { position: [1, 2, 3], inner: { deep: [[1, 2], [3, {x: 4}]] } }\n",
        "pairs: [a: 1, b, c: [2]]\n",
        "text: |\n  line one\n  line two\nfolded: >\n  folded\n  words\nnext: 1\n",
        "# comment\n--- # start\nkey with spaces: plain value   # trailing\nmulti: this plain\n  scalar goes on\n...\n",
        "- top\n- level: list\n",
        "tagged: !!str 123\nnull1: ~\nnull2: null\nquoted: 'null'\n",
        "? explicit\n: key\n",
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Reads_the_same_tree_as_the_document_model(string yaml)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(yaml));
        var expected = Dump(stream.Documents[0].RootNode);

        var node = SceneYaml.Parse(yaml, out string? error, out _);

        Assert.Null(error);
        Assert.Equal(expected, Dump(node!));
    }

    [Theory]
    [InlineData("a: &x 1\nb: *x\n", 1, "anchors and aliases (&name, *name) are not supported in scene files")]
    [InlineData("a: 1\n---\nb: 2\n", 2, "a scene file holds one YAML document only")]
    [InlineData("a: 1\nb: 2\na: 3\n", 3, "duplicate key 'a'")]
    [InlineData("", 1, "the file is empty")]
    [InlineData("# only a comment\n", 2, "the file is empty")]
    [InlineData("a: [1, 2\nb: 3\n", 2, "the text cannot be read here (an unclosed bracket, brace or quote?)")]
    [InlineData("a: \"open\nb: 3\n", 1, null)]
    [InlineData("a:\n\t- tab\n", 1, null)]
    [InlineData("deep: [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[\n", 1, "values are nested more than 128 levels deep")]
    public void Refuses_what_scene_files_do_not_use_with_the_line(string yaml, int line, string? message)
    {
        Assert.Null(SceneYaml.Parse(yaml, out string? error, out int errorLine));

        Assert.Equal(line, errorLine);
        Assert.NotNull(error);
        if (message != null)
        {
            Assert.Equal(message, error);
        }
    }

    /// <summary>A canonical text of a tree: kinds, scalar texts, plain or quoted, and start lines.</summary>
    private static string Dump(YamlNode node)
    {
        var sb = new StringBuilder();
        Write(node);
        return sb.ToString();

        void Write(YamlNode n)
        {
            sb.Append('@').Append(n.Start.Line).Append(' ');
            switch (n)
            {
                case YamlScalarNode s:
                    bool plain = s.Style is YamlDotNet.Core.ScalarStyle.Plain or YamlDotNet.Core.ScalarStyle.Any && s.Tag.IsEmpty;
                    sb.Append(plain ? "plain:" : "quoted:").Append(s.Value).Append(';');
                    break;
                case YamlSequenceNode q:
                    sb.Append('[');
                    foreach (var item in q.Children)
                    {
                        Write(item);
                    }

                    sb.Append(']');
                    break;
                case YamlMappingNode m:
                    sb.Append('{');
                    foreach (var pair in m.Children)
                    {
                        sb.Append(((YamlScalarNode)pair.Key).Value).Append('@').Append(pair.Key.Start.Line).Append('=');
                        Write(pair.Value);
                    }

                    sb.Append('}');
                    break;
            }
        }
    }

    private static string Dump(SceneNode node)
    {
        var sb = new StringBuilder();
        Write(node);
        return sb.ToString();

        void Write(SceneNode n)
        {
            sb.Append('@').Append(n.Line).Append(' ');
            switch (n.Kind)
            {
                case SceneNodeKind.Scalar:
                    sb.Append(n.IsPlain ? "plain:" : "quoted:").Append(n.Value).Append(';');
                    break;
                case SceneNodeKind.Sequence:
                    sb.Append('[');
                    foreach (var item in n.Items)
                    {
                        Write(item);
                    }

                    sb.Append(']');
                    break;
                default:
                    sb.Append('{');
                    foreach (var entry in n.Entries)
                    {
                        sb.Append(entry.Key).Append('@').Append(entry.KeyLine).Append('=');
                        Write(entry.Value);
                    }

                    sb.Append('}');
                    break;
            }
        }
    }
}
