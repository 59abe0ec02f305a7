using KnottyDays.Platform;

namespace KnottyDays.Tools.ContentBuilder;

internal static class Program
{
    private const string Usage = """
        usage: dotnet run --project tools/ContentBuilder [-- [--root DIR] [--clean]]
          --root DIR   repository to build (default: the one holding the current folder)
          --clean      re-encode every sound even when its recipe is unchanged
        """;

    private static int Main(string[] args)
    {
        string? root = null;
        var clean = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--root" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                case "--clean":
                    clean = true;
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        root ??= RepositoryRoot.Find(Environment.CurrentDirectory);
        if (root == null)
        {
            Console.Error.WriteLine("cannot find the repository (KnottyDays.sln) above the current folder; pass --root");
            return 2;
        }

        try
        {
            var manifest = new ContentBuild(root, clean).Run();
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
