using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Tools.LevelValidator;

/// <summary>
/// Checks scene and level files the way the game reads them: every problem of the file (unknown
/// classes and fields, wrong values, dangling references, missing assets) and of every flowchart in
/// it (missing variables, bad jumps, unknown blocks and labels, the game's commands' own checks), and
/// the level list (every record with its prefab and its result picture), each problem as
/// <c>FILE:LINE: OBJECT PATH: message</c>. Exit status 1 when anything is wrong.
/// <code>dotnet run --project tools/LevelValidator [FILE_OR_FOLDER ...]</code>
/// Without arguments it checks resources/Scenes, resources/Prefabs and resources/Jsons/Level.json of
/// the repository and its item table Jsons/Item.json; a file named Level.json among the arguments is
/// checked as a level list, one named Item.json as an item table.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        Log.SetConsoleEnabled(false);
        var root = RepositoryFolders.FindForTool() is { } repository ? Path.Combine(repository, "resources") : null;
        if (root is null)
        {
            Console.Error.WriteLine("resources/ not found; run from the repository");
            return 2;
        }

        var targets = args.Length > 0 ? args : [Path.Combine(root, "Scenes"), Path.Combine(root, "Prefabs"), Path.Combine(root, "Jsons", "Level.json"), Path.Combine(root, "Jsons", "Item.json")];
        var files = targets.SelectMany(Expand).Distinct().Order(StringComparer.Ordinal).ToList();
        var problems = 0;
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = root, SceneAssemblies = [typeof(GameFacade).Assembly, typeof(Orvo.OVEventManager).Assembly] });
        var sceneObjects = LevelFileCheck.SceneObjectNames(Path.Combine(root, "Scenes"));
        foreach (var file in files)
        {
            var shown = Path.GetRelativePath(root, file);
            var found = Check(host, file, shown, sceneObjects);
            problems += found.Count;
            foreach (var line in found)
            {
                Console.WriteLine(line);
            }
        }

        Console.WriteLine(problems == 0 ? $"{files.Count} file(s) checked: no problems" : $"{files.Count} file(s) checked: {problems} problem(s)");
        return problems == 0 ? 0 : 1;
    }

    private static List<string> Check(HeadlessHost host, string file, string shown, IReadOnlySet<string> sceneObjects) => Path.GetFileName(file) switch
    {
        "Level.json" => LevelListCheck.Check(File.ReadAllText(file), shown),
        "Item.json" => ItemTableCheck.Check(File.ReadAllText(file), shown),
        _ => LevelFileCheck.Check(host, file, shown, sceneObjects),
    };

    private static IEnumerable<string> Expand(string target)
    {
        if (File.Exists(target))
        {
            return [Path.GetFullPath(target)];
        }

        if (!Directory.Exists(target))
        {
            Console.Error.WriteLine($"{target}: no such file or folder");
            return [];
        }

        return Directory.EnumerateFiles(target, "*.yaml", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".scene.yaml", StringComparison.Ordinal) || f.EndsWith(".prefab.yaml", StringComparison.Ordinal))
            .Select(Path.GetFullPath);
    }
}
