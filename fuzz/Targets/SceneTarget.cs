/*
 * Puts each text through two checks under one headless host, which the session creates in its
 * constructor and keeps until Dispose. The first parses the text with both readers and compares
 * dumps of the two trees, but only if the quick reader accepts it. The second validates the text
 * as a prefab or a scene, whatever the first check did.
 */
using System.Text;
using KnottyDays.Game;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Serialization;

namespace KnottyDays.Fuzz.Targets;

/// <summary>
/// Scene and prefab YAML: the quick reader and the full reader must agree on every text the quick
/// one accepts (it hands everything else over), and building the objects of any text logs its
/// problems without throwing.
/// </summary>
internal sealed class SceneTarget : FuzzTarget
{
    public override string Name => "scene";

    public override string Description => "scene and prefab YAML: both readers compared, then the objects built";

    public override string Extension => ".prefab.yaml";

    public override IEnumerable<string> Tokens =>
        ["- ", ": ", "{ ", " }", "[", "]", ", ", "key:", "{ key:}", "{ key:,", "? ", "&a ", "*a", "!!str ", "|\n", ">-\n", "---\n", "...\n",
         "\n  ", "\n    - ", "ref: ", "component: ", "type: SpriteRenderer", "type: Nothing", "sprite: Atlas/GOAtlas:", "'it''s'", "\"\\u0041\"", "\"\\x\"", "%TAG ! \n", "%YAML 1.1\n"];

    public override IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment) =>
        [.. FuzzEnvironment.Files(environment.Resources, "*.prefab.yaml"), .. FuzzEnvironment.Files(environment.Resources, "*.scene.yaml")];

    public override FuzzSession Start(FuzzEnvironment environment) => new Session(environment);

    private sealed class Session : FuzzSession
    {
        private readonly HeadlessHost _host;

        public Session(FuzzEnvironment environment)
        {
            _host = FuzzSetup.Host(environment);
        }

        public override void Run(byte[] input)
        {
            string text = Encoding.UTF8.GetString(input);
            // Null means the quick reader declined the text, which is no finding; the comparison
            // is skipped and the full reader's verdict is not asked for.
            if (SceneYamlQuickReader.TryParse(text) is { } quick)
            {
                var full = SceneYaml.ParseFull(text, out string? error, out int line)
                    ?? throw new FuzzFinding($"the full reader refuses what the quick one read (line {line}: {error})");
                // The trees are compared through their dumps, so a difference that SceneTreeDump
                // does not write out goes unnoticed.
                if (SceneTreeDump.Of(full) != SceneTreeDump.Of(quick))
                {
                    throw new FuzzFinding("the quick and the full reader disagree");
                }
            }

            // A plain substring test: "root:" anywhere, even inside a quoted value, makes the text
            // a prefab, and a mutation to "rot:" sends it through as a scene. The file name and
            // the flag below must follow the same choice.
            bool prefab = text.Contains("root:", StringComparison.Ordinal);
            _ = SceneLoader.Validate(text, prefab ? "fuzz.prefab.yaml" : "fuzz.scene.yaml", prefab);
        }

        public override void Dispose()
        {
            _host.Dispose();
            base.Dispose();
        }
    }
}
