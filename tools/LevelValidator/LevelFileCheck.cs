using KnottyDays.Game;
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Tools.LevelValidator;

/// <summary>
/// The checks of one file, each problem as <c>FILE:LINE: OBJECT PATH: message</c>: what the loader finds
/// in the file, then, for a prefab, what its flowcharts find on a live copy (where settings are bound to
/// their variables), then the game's own checks that need the whole game in view.
/// </summary>
internal static class LevelFileCheck
{
    /// <param name="otherObjects">Names of the objects of the game's scenes, which levels may find by name (buttons of the interface).</param>
    public static List<string> Check(HeadlessHost host, string file, string shown, IReadOnlySet<string> otherObjects)
    {
        var loaded = SceneLoader.ValidateFile(file, shown);
        var lines = loaded.Select(p => p.ToString()).ToList();

        // A missing asset is only a warning of the loader: the template still loads, so its scripts are checked too.
        if (loaded.Any(p => !p.IsWarning) || !file.EndsWith(".prefab.yaml", StringComparison.Ordinal))
        {
            return lines;
        }

        var path = Path.GetRelativePath(Resources.Root, file).Replace('\\', '/');
        var template = Resources.Load<SceneObject>(path[..^".prefab.yaml".Length]);
        if (template is null)
        {
            return [$"{shown}:0: the file does not load as a template"];
        }

        var where = FileLines.Read(File.ReadAllText(file));
        var copy = EngineObject.Instantiate(template);
        host.Step();
        foreach (var flowchart in copy.GetComponentsInChildren<Flowchart>(includeInactive: true))
        {
            var objectPath = FilePath(flowchart.Transform, copy.Transform, template.Name);
            foreach (var issue in flowchart.Validate(shown))
            {
                lines.Add(Format(shown, where, objectPath, issue.Block, issue.CommandIndex, issue.Command, issue.Message));
            }

            foreach (var block in flowchart.Blocks)
            {
                if (block.EventHandler is ButtonClickedCustom { targetButton: null, mButtonName.Length: 0 })
                {
                    lines.Add(Format(shown, where, objectPath, block.BlockName, -1, string.Empty, "ButtonCustom Clicked: neither targetButton nor mButtonName is set; the block never runs"));
                }

                if (block.EventHandler is IFindsObjectsByName handler)
                {
                    foreach (var problem in NameProblems(handler, CommandMetadata.Of(block.EventHandler.GetType()).MenuName + ": ", where, otherObjects))
                    {
                        lines.Add(Format(shown, where, objectPath, block.BlockName, -1, string.Empty, problem));
                    }
                }

                foreach (var command in block.CommandList)
                {
                    if (command is IFindsObjectsByName finder)
                    {
                        foreach (var problem in NameProblems(finder, string.Empty, where, otherObjects))
                        {
                            lines.Add(Format(shown, where, objectPath, block.BlockName, command.CommandIndex, CommandMetadata.Of(command.GetType()).MenuName, problem));
                        }
                    }
                }

                if (block.EventHandler is PickItemDrag drop)
                {
                    foreach (var dropProblem in DropTargetProblems(drop))
                    {
                        lines.Add(Format(shown, where, objectPath, block.BlockName, -1, string.Empty, dropProblem));
                    }
                }
            }
        }

        foreach (var animator in copy.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            if (animator.Controller.Length > 0 && AnimatorController.Load(animator.Controller) is null)
            {
                var objectPath = FilePath(animator.Transform, copy.Transform, template.Name);
                lines.Add($"{shown}:{where.LineOf(objectPath)}: {objectPath}: Animator.Controller: no animation file '{animator.Controller}' (resources/{animator.Controller}.anim.yaml)");
            }
        }

        var catalogue = ItemTableCheck.Catalogue();
        foreach (var store in copy.GetComponentsInChildren<StoreItem>(includeInactive: true))
        {
            if (catalogue.Find(i => i.ID == store.Id) is null)
            {
                var objectPath = FilePath(store.Transform, copy.Transform, template.Name);
                lines.Add($"{shown}:{where.LineOf(objectPath)}: {objectPath}: StoreItem.Id {store.Id} is not in the item table ({ItemTable.ResourcePath}); a tap would store nothing");
            }
        }

        EngineObject.Destroy(copy);
        host.Step();
        return lines;
    }

    /// <summary>A drop target needs the item types it takes and the collider it is dropped on.</summary>
    private static IEnumerable<string> DropTargetProblems(PickItemDrag drop)
    {
        if (drop.itemTypes.Count == 0)
        {
            yield return "PickItemDrag: no itemTypes: the target never lights up and takes no item";
        }

        if (drop.targetObject is null)
        {
            yield return "PickItemDrag: no targetObject collider: every drag is ignored";
        }
    }

    /// <summary>A name a script finds must be an object of this level or of one of the game's scenes.</summary>
    private static IEnumerable<string> NameProblems(IFindsObjectsByName finder, string prefix, FileLines where, IReadOnlySet<string> otherObjects)
    {
        foreach (var (setting, name) in finder.NamesFound)
        {
            if (!where.ObjectNames.Contains(name) && !otherObjects.Contains(name))
            {
                yield return $"{prefix}{setting} '{name}' matches no object of this level or of the game's scenes";
            }
        }
    }

    private static string Format(string file, FileLines where, string objectPath, string block, int command, string commandName, string message)
    {
        var line = where.LineOf(objectPath, block, command);
        var at = block.Length == 0 ? string.Empty : command >= 0 ? $"block '{block}' command {command} ({commandName}): " : $"block '{block}': ";
        return $"{file}:{line}: {objectPath}: {at}{message}";
    }

    // The copy's top object is named "...(Clone)"; in the file it has the template's name.
    private static string FilePath(Transform t, Transform copyRoot, string topName)
    {
        var names = new List<string>();
        for (var at = t; at is not null && at != copyRoot; at = at.Parent)
        {
            names.Add(at.Name);
        }

        names.Add(topName);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The object names of every scene file in <paramref name="scenesFolder"/>.</summary>
    public static HashSet<string> SceneObjectNames(string scenesFolder)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(scenesFolder))
        {
            foreach (var scene in Directory.EnumerateFiles(scenesFolder, "*.scene.yaml"))
            {
                names.UnionWith(FileLines.Read(File.ReadAllText(scene)).ObjectNames);
            }
        }

        return names;
    }
}
