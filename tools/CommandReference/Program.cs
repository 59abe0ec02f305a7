using System.Reflection;
using System.Text;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Tools.CommandReference;

/// <summary>
/// Writes docs/flowchart-commands.md from the command, event handler and variable classes of the
/// engine and the game, so the reference cannot drift from the code.
/// <c>--check</c> only compares and fails (exit 1) when the file is out of date; <c>--out PATH</c> writes elsewhere.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string? output = null;
        var check = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check":
                    check = true;
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: CommandReference [--check] [--out PATH]");
                    return 2;
            }
        }

        output ??= Path.Combine(RepositoryFolders.FindForTool() ?? Directory.GetCurrentDirectory(), "docs", "flowchart-commands.md");
        // The engine's commands and the game's, which replace some of them under the same names.
        var assemblies = new List<Assembly> { typeof(Command).Assembly, typeof(KnottyDays.Game.GameFacade).Assembly };

        var text = ReferenceWriter.Write(assemblies);
        if (check)
        {
            var current = File.Exists(output) ? File.ReadAllText(output) : string.Empty;
            if (current != text)
            {
                Console.Error.WriteLine($"{output} is out of date: run `dotnet run --project tools/CommandReference`");
                return 1;
            }

            Console.WriteLine($"{output} is up to date");
            return 0;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        File.WriteAllText(output, text, new UTF8Encoding(false));
        Console.WriteLine($"wrote {output}");
        return 0;
    }
}
