/*
 * Builds the content of one repository and reports the outcome through its exit code. Main settles
 * the root folder from the arguments or a search, then hands all the work to ContentBuild. It
 * returns 0 on success, 1 when the content raises a ContentException and 2 when the arguments or
 * folder are unusable.
 */
using KnottyDays.Platform.Diagnostics;
namespace KnottyDays.Tools.ContentBuilder;

internal static class Program
{
    private const string Usage = """
        usage: dotnet run --project tools/ContentBuilder [-- --root DIR]
          --root DIR   repository to build (default: the one holding the current folder)
        """;

    private static int Main(string[] args)
    {
        string? root = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A trailing --root with no value fails this guard and falls to the usage message;
                // if the option is repeated, the last one wins.
                case "--root" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        root ??= RepositoryFolders.FindForTool();
        if (root == null)
        {
            Console.Error.WriteLine("cannot find the repository (KnottyDays.sln) above the current folder or the builder; pass --root");
            return 2;
        }

        try
        {
            var manifest = new ContentBuild(root).Run();
            Log.Info($"content built: {manifest.Inputs.Count} inputs, {manifest.Outputs.Count} outputs");
            return 0;
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return 1;
        }
    }
}
