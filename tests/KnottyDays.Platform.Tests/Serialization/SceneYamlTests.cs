/*
 * Compares the scene YAML readers with each other and with YamlDotNet's document model.
 * SceneYamlQuickReader accepts only common forms and returns null for the rest, while
 * SceneYaml.ParseFull handles a text without that shortcut. Both kinds of tree are turned into one
 * canonical text by the Dump overloads, so a test needs just a string comparison. The inputs are
 * fixed documents, randomly edited seeds and the repository's own resource files, and a last group
 * checks which line and message a refused text gives.
 */
using System.Text;
using YamlDotNet.RepresentationModel;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Serialization;

namespace KnottyDays.Platform.Tests.Serialization;

/// <summary>The scene files' YAML reader, checked against YamlDotNet's own document model.</summary>
public class SceneYamlTests
{
    /// <summary>
    /// Each document must be one that YamlDotNet loads, since its tree is the expected result.
    /// Together they cover block and flow collections, quoting, empty values, text blocks,
    /// comments, document markers, tags and explicit keys.
    /// </summary>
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
        // Only the first document counts, as a scene file may hold just one.
        var expected = Dump(stream.Documents[0].RootNode);

        var node = SceneYaml.Parse(yaml, out string? error, out _);

        // A null error means success. The tree is checked for being present only by the comparison
        // that follows.
        Assert.Null(error);
        Assert.Equal(expected, Dump(node!));
    }

    /// <summary>Texts with whether the quick reader takes them (the usual forms) or leaves them to the full one.</summary>
    public static TheoryData<string, bool> QuickReaderCases() => new()
    {
        { "a: 1\nb: text # note\nc: 'single # quoted'\nd: \"esc \\\" \\\\ \\/ \\n \\t \\u00e9\"\ne: 'it''s'\n", true },
        { "# top\n\nroot:\n  # before the list\n  children:\n    - name: A   # trailing\n\n      transform: { position: [1, -2.5, 0], scale: [1, 1, 1] }\n", true },
        { "components:\n- { type: SpriteRenderer, sprite: \"Atlas/Kit:room\", sortingOrder: -10 }\n- type: Clickable2D\n", true },
        { "a:\r\n  - x\r\n  -\r\n  - - y\r\n    - z\r\nb:\r\n", true },
        { "flow: { a: , b: [] , c: {}, 'q k': \"v\", d: [[1, 2], [3, { x: 4 }]] }\nempty:\n", true },
        { "sprite: Atlas/GOAtlas:thing3\nurl: a:b:c\nodd: -1\ndash: a - b\nbrackets: a[0] {x}\nhash: a#b\n", true },
        { "\"quoted key\": 1\n'other': [ \"a, b\", 'c' ]\n", true },
        { "   indented: 1\n   next:\n     - 2\n", true },
        { "- top\n- level: list\n  more: 2\n-\n", true },
        { "text: |\n  line one\n", false },
        { "multi: this plain\n  scalar goes on\n", false },
        { "a: &x 1\nb: *x\n", false },
        { "tagged: !!str 123\n", false },
        { "---\na: 1\n", false },
        { "a: 1\n...\n", false },
        { "a: [1, 2,]\n", false },
        { "a: [b: 1]\n", false },
        { "a: [1,\n  2]\n", false },
        { "a: { b: c:d }\n", false },
        { "a: { key:}\n", false },
        { "a: { key:, b: 1 }\n", false },
        { "a: { \"key\":, b: 1 }\n", true },
        { "? explicit\n: key\n", false },
        { "a:\tb\n", false },
        { "a: 1\nb: 2\na: 3\n", false },
        { "a: b: c\n", false },
        { "a: 'x' y\n", false },
        { "a: 1\n b: 2\n", false },
        { "- a\nb: 1\n", false },
        { "just a scalar\n", false },
        { "a: \"\\x41\"\n", false },
        { "emoji: \uD83D\uDE00 \u732B\n", true },
        { "a: { \"" + new string('k', 1100) + "\": 1 }\n", false },
        { "\"" + new string('k', 1100) + "\": 1\n", false },
        { "a: [" + new string('v', 1100) + "]\n", true },
    };

    /// <summary>
    /// Declining is no verdict on validity: "a: [1, 2,]" is fine YAML yet left to the full reader.
    /// The rows with 1100 letters test length, as YAML limits a simple key to 1024 characters; such
    /// a key is declined while a value of that length is taken.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuickReaderCases))]
    public void The_quick_reader_takes_the_usual_forms_and_reads_them_as_the_document_model(string yaml, bool quick)
    {
        var node = SceneYamlQuickReader.TryParse(yaml);

        // Both directions matter. Declining a usual form costs speed, and accepting an unusual one
        // risks a wrong tree.
        Assert.Equal(quick, node != null);
        // Only accepted texts are compared, because a declined one has no quick tree.
        if (node != null)
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(yaml));
            Assert.Equal(Dump(stream.Documents[0].RootNode), Dump(node));
        }
    }

    [Fact]
    public void Texts_with_characters_YAML_treats_specially_go_to_the_full_reader()
    {
        // Kept out of theory data, which would not carry a lone surrogate through unchanged.
        string[] texts = ["lone: a\uD83D b\n", "low: \uDE00\n", "nel: a\u0085b\n", "sep: a\u2028b\n", "bom: \uFEFFa\n", "c1: \u0090\n", "cr: a\rb: 1\n", "tab:\ta\n"];

        // Each text carries one such character: half a surrogate pair, a Unicode line break, a
        // byte order mark, a control character, a bare carriage return or a tab. Null means the
        // quick reader declined.
        Assert.All(texts, text => Assert.Null(SceneYamlQuickReader.TryParse(text)));
    }

    /// <summary>
    /// Small edits of real-looking files (a character dropped, added or swapped, a line repeated or
    /// shifted): whatever the quick reader accepts, the full reader must read the same, and without
    /// an error. Texts it declines go to the full reader, so their messages cannot change.
    /// </summary>
    [Fact]
    public void Edited_files_the_quick_reader_accepts_read_the_same_through_the_full_reader()
    {
        // The seeds differ in style so that edits reach different rules: a nested prefab with
        // comments and flow maps, lists starting at their key's own column, and a text with \r\n
        // line ends and quoted keys.
        string[] seeds =
        [
            "# Level\nformat: 1\nroot:\n  name: Big\n  children:\n    - name: Drawer\n      tag: Item\n      active: false\n"
                + "      transform: { position: [0, -1.5, 0], rotation: [0, 180, 0] }\n      components:\n        - type: SpriteRenderer\n"
                + "          sprite: Atlas/GOAtlas:drawer        # the atlas key\n          color: \"#FFFFFFFF\"\n          sortingOrder: 2\n"
                + "        - { type: BoxCollider2D, size: [2.4, 1.1], isTrigger: false }\n      children:\n      - name: 'Door'\n"
                + "        components:\n          - type: StoreItem\n            target: { ref: Big/Drawer/Door, component: SpriteRenderer }\n",
            "objects:\n- name: A\n  components:\n  - type: X\n    list:\n    - [1, 2]\n    -\n    - - a\n      - 'b''s'\n    map: { k: \"v \\\" w\", e: , n: {} }\n- name: B\n",
            "\"quoted key\": 'it''s'\r\nd: \"esc \\\" \\\\ \\u00e9\"\r\nodd: -1   # c\r\n   # deep note\r\nurl: a:b:c\r\nlist:\r\n  -   x: 1\r\n      y: [ \"a, b\", 'c', -2 ]\r\n  - - y\r\n",
        ];
        // Mostly characters with a meaning in YAML, so that an edit is likely to change the
        // structure and not just a word.
        const string Pieces = " -:#[]{},'\"\n\r\tax1?&!|>%@`";
        // The fixed seed repeats the same edits on each run, so a reported failure can be
        // reproduced.
        var random = new Random(20261222);
        // Counts the texts that were really compared, out of 3 x 2000 = 6000. Without the check at
        // the end, a quick reader that declined everything would pass.
        int accepted = 0;
        foreach (string seed in seeds)
        {
            for (int round = 0; round < 2000; round++)
            {
                var text = new StringBuilder(seed);
                // The upper bound is exclusive, so each text gets one, two or three edits.
                for (int edits = random.Next(1, 4); edits > 0; edits--)
                {
                    Edit(text, random, Pieces);
                }

                string yaml = text.ToString();
                var quick = SceneYamlQuickReader.TryParse(yaml);
                if (quick == null)
                {
                    continue;
                }

                accepted++;
                // ParseFull is called directly because Parse is the general entry, and the
                // comparison needs a result that does not come from the quick reader.
                var full = SceneYaml.ParseFull(yaml, out string? error, out int line);
                // The message includes the whole text with the error and line, so that a failing
                // edit can be turned into a fixed case.
                Assert.True(full != null, $"the full reader refuses what the quick one read ({error}, line {line}):\n{yaml}");
                Assert.True(Dump(full!) == Dump(quick), $"the readers disagree on:\n{yaml}");
            }
        }

        // Hundreds of the edited files are still read quickly: the comparison has teeth.
        Assert.True(accepted > 500, $"only {accepted} edited files were read quickly");
    }

    [Fact]
    public void The_games_own_scene_and_prefab_files_are_read_quickly_and_the_same()
    {
        // The pattern matches all YAML files, and the filter then keeps those with the prefab or
        // scene ending.
        var files = Directory.GetFiles(RepositoryResources(), "*.yaml", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(SceneLoader.PrefabExtension, StringComparison.Ordinal) || f.EndsWith(SceneLoader.SceneExtension, StringComparison.Ordinal))
            .ToList();
        // Guards against a wrong folder, where the loop would check nothing and the test would
        // still pass.
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            string yaml = File.ReadAllText(file);
            var quick = SceneYamlQuickReader.TryParse(yaml);
            // Stricter than the tests above: a resource file that is valid but uses a rarer form
            // fails here too.
            Assert.True(quick != null, $"{file} is left to the full reader");
            Assert.Equal(Dump(SceneYaml.ParseFull(yaml, out _, out _)!), Dump(quick));
        }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds both the solution file and a
    /// resources folder. Asking for both keeps a resources folder further down from being taken by
    /// mistake. Past the drive's root the parent is null and the search ends in the exception.
    /// </summary>
    private static string RepositoryResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KnottyDays.sln")) && Directory.Exists(Path.Combine(dir.FullName, "resources")))
            {
                return Path.Combine(dir.FullName, "resources");
            }
        }

        throw new DirectoryNotFoundException("the repository's resources folder");
    }

    /// <summary>
    /// Makes one random change in place: drop, insert or replace a character, repeat a line, or
    /// shift a line by one space. The text must not be empty; the seeds are far longer than the
    /// three characters that a round can remove.
    /// </summary>
    private static void Edit(StringBuilder text, Random random, string pieces)
    {
        int at = random.Next(text.Length);
        switch (random.Next(5))
        {
            case 0:
                text.Remove(at, 1);
                break;
            case 1:
                text.Insert(at, pieces[random.Next(pieces.Length)]);
                break;
            case 2:
                text[at] = pieces[random.Next(pieces.Length)];
                break;
            case 3:
                {
                    // Finds the start of the line holding the position. Searching from one before
                    // it makes a newline belong to the line it ends. In "ab\ncd", position 3 finds
                    // the newline at 2 and gives 3; position 1 finds none, and -1 + 1 gives 0.
                    int start = text.ToString().LastIndexOf('\n', Math.Max(at - 1, 0)) + 1;
                    int end = text.ToString().IndexOf('\n', at);
                    string line = text.ToString(start, (end < 0 ? text.Length : end + 1) - start);
                    // A last line without a newline gets one, so that the copy does not run into
                    // the original: "ab" becomes "ab\nab".
                    text.Insert(start, line.EndsWith('\n') ? line : line + "\n");
                    break;
                }

            default:
                {
                    int start = text.ToString().LastIndexOf('\n', Math.Max(at - 1, 0)) + 1;
                    // One half of the shifts indents the line by a space. The other half takes one
                    // away, and leaves the text alone if the line does not start with one.
                    if (random.Next(2) == 0)
                    {
                        text.Insert(start, ' ');
                    }
                    else if (start < text.Length && text[start] == ' ')
                    {
                        text.Remove(start, 1);
                    }

                    break;
                }
        }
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
        // A refused text gives no partial tree, just null with the error and its line.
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
                    // The pattern is evaluated before the &&, so a scalar is plain only if its
                    // style is plain or unset and it has no tag. The tagged !!str 123 therefore
                    // counts as quoted, which keeps it text and not a number.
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
                        // Keys are expected to be scalars, and any other kind would fail the cast.
                        // Whether a key was quoted is not recorded, only its text and line.
                        sb.Append(((YamlScalarNode)pair.Key).Value).Append('@').Append(pair.Key.Start.Line).Append('=');
                        Write(pair.Value);
                    }

                    sb.Append('}');
                    break;
            }
        }
    }

    /// <summary>
    /// SceneTreeDump has to produce exactly the same notation as the overload above; a change to
    /// one needs the same change in the other.
    /// </summary>
    private static string Dump(SceneNode node) => SceneTreeDump.Of(node);
}
