/*
 * Parses the command line and takes the first branch that applies: a parse error, help, version or
 * validation each return their own exit code, and only a run with none of these reaches
 * DesktopApp.Run.
 */
using KnottyDays.Platform.Storage;
using KnottyDays.Tools.LevelValidator;
namespace KnottyDays.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("KnottyDays: " + error);
            return ExitCodes.BadCommandLine;
        }

        if (options.Help)
        {
            Console.WriteLine(GameVersion.Line);
            Console.WriteLine();
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }

        if (options.Version)
        {
            Console.WriteLine(GameVersion.Line);
            return ExitCodes.Ok;
        }

        // An explicit ResourcesRoot wins; next comes "resources" under the current directory, but
        // only if it holds Jsons/Level.json; the default folder is last.
        if (options.Validate)
        {
            // The source folder when run from the repository, so the reported paths open in an editor.
            var root = options.ResourcesRoot ?? (File.Exists(Path.Combine("resources", "Jsons", "Level.json")) ? Path.GetFullPath("resources") : ResourceStore.DefaultFolder);
            return GameValidator.Run(root, [], Console.Out, Console.Error);
        }

        return DesktopApp.Run(options);
    }
}
