using System.Text;
using KnottyDays.Platform.Scripting;

namespace KnottyDays.Fuzz.Targets;

/// <summary>
/// Input scripts: a script is read or refused with an <see cref="InputScriptException"/> whose
/// message is one line with no control characters (it is printed on the terminal); every
/// screenshot step of a script that was read names a file inside the script's folder.
/// </summary>
internal sealed class InputScriptTarget : FuzzTarget
{
    public override string Name => "script";

    public override string Description => "input scripts: read as --script reads them, messages and screenshot names checked";

    public override IEnumerable<string> Tokens =>
        ["wait ", "tap ", "drag ", "hold ", "key ", "screenshot ", "quit", "@", "@\"", "\"", "#", " 0.5", " 540 960", "a.png", "../a.png", "/tmp/a.png",
         "shots/a.png", "a\0.png", "a\u001b[31m.png", "Escape", "Back", "\n"];

    public override IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment) =>
        [.. FuzzEnvironment.Files(Path.Combine(environment.Repository, "tests", "KnottyDays.Game.Tests", "e2e"), "*.txt"),
         .. FuzzEnvironment.Files(Path.Combine(environment.Repository, "resources", "Prefabs", "Levels"), "*.txt"),
         .. FuzzEnvironment.Files(environment.Seeds, "*.script.txt")];

    public override FuzzSession Start(FuzzEnvironment environment) => new Session();

    private sealed class Session : FuzzSession
    {
        private readonly string _folder = FuzzSetup.ScratchFolder("script");

        public override void Run(byte[] input)
        {
            InputScript script;
            try
            {
                script = InputScript.Parse(Encoding.UTF8.GetString(input), Path.Combine(_folder, "fuzz.txt"));
            }
            catch (InputScriptException e)
            {
                if (e.Message.Any(char.IsControl))
                {
                    throw new FuzzFinding("an input-script error carries a control character");
                }

                return;
            }

            foreach (var step in script.Steps.Where(s => s.Kind == InputScriptStepKind.Screenshot))
            {
                _ = InputScriptPlayer.ResolveOutputFile(_folder, step.File!);
            }
        }

        public override void Dispose()
        {
            FuzzSetup.RemoveQuietly(_folder);
            base.Dispose();
        }
    }
}
