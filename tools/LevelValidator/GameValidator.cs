using KnottyDays.Game;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
namespace KnottyDays.Tools.LevelValidator;

/// <summary>
/// Checks the whole game in one run and reports every problem at once, one line each,
/// <c>PATH:LINE: OBJECT PATH: message</c>, with paths relative to the working folder so an editor
/// opens them on a click: every scene and prefab file (what the loader finds, then what each flowchart
/// finds on a live copy: variables, jumps, blocks, labels, command indices, item ids, card keys,
/// result pictures, names of buttons), the item table, and the level list (every record with its prefab, pictures,
/// hints, captions and golden-path script). Both <c>tools/LevelValidator</c> and the game's
/// <c>--validate</c> run it.
/// </summary>
public static class GameValidator
{
    /// <summary>
    /// Checks <paramref name="targets"/> (files or folders; by default the scenes, the prefabs and the
    /// level list of <paramref name="resourcesRoot"/>) and writes the problems and a summary line to
    /// <paramref name="output"/>. Returns the exit status: 0 when clean, 1 when anything is wrong.
    /// </summary>
    public static int Run(string resourcesRoot, IReadOnlyList<string> targets, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        Log.SetConsoleEnabled(false);
        IReadOnlyList<string> wanted = targets.Count > 0
            ? targets
            : [Path.Combine(resourcesRoot, "Scenes"), Path.Combine(resourcesRoot, "Prefabs"), Path.Combine(resourcesRoot, "Jsons", "Level.json"), Path.Combine(resourcesRoot, "Jsons", "Item.json")];
        var files = wanted.SelectMany(t => Expand(t, errors)).Distinct().Order(StringComparer.Ordinal).ToList();
        var problems = 0;
        using (var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = resourcesRoot, SceneAssemblies = [typeof(GameFacade).Assembly, typeof(Orvo.OVEventManager).Assembly] }))
        {
            var sceneObjects = LevelFileCheck.SceneObjectNames(Path.Combine(resourcesRoot, "Scenes"));
            foreach (var file in files)
            {
                var shown = Path.GetRelativePath(Environment.CurrentDirectory, file).Replace('\\', '/');
                var found = Path.GetFileName(file) switch
                {
                    "Level.json" => LevelListCheck.Check(File.ReadAllText(file), shown),
                    "Item.json" => ItemTableCheck.Check(File.ReadAllText(file), shown),
                    _ => LevelFileCheck.Check(host, file, shown, sceneObjects),
                };
                problems += found.Count;
                foreach (var line in found)
                {
                    output.WriteLine(line);
                }
            }
        }

        output.WriteLine(problems == 0 ? $"{files.Count} file(s) checked: no problems" : $"{files.Count} file(s) checked: {problems} problem(s)");
        return problems == 0 && files.Count > 0 ? 0 : 1;
    }

    private static IEnumerable<string> Expand(string target, TextWriter errors)
    {
        if (File.Exists(target))
        {
            return [Path.GetFullPath(target)];
        }

        if (!Directory.Exists(target))
        {
            errors.WriteLine($"{target}: no such file or folder");
            return [];
        }

        return Directory.EnumerateFiles(target, "*.yaml", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".scene.yaml", StringComparison.Ordinal) || f.EndsWith(".prefab.yaml", StringComparison.Ordinal))
            .Select(Path.GetFullPath);
    }
}
