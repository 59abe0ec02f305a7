using System.Collections.Concurrent;

namespace KnottyDays.Platform.Storage;

/// <summary>
/// One resource folder and the assets read from it. A host gets the store of its folder
/// (<see cref="ForFolder"/>) and <see cref="Resources"/> reads through the running engine's store. Engines
/// that read the same folder share its store: the files do not change while the game runs, so a clip
/// decoded or an atlas parsed once serves every engine (tests start hundreds of them), and engines with
/// different folders never see each other's assets. A store lives while some engine uses it.
/// </summary>
public sealed class ResourceStore
{
    private static readonly ConcurrentDictionary<string, WeakReference<ResourceStore>> s_byFolder = new(StringComparer.Ordinal);

    private ResourceStore(string root) => Root = root;

    /// <summary>The folder beside the binaries: what a host reads unless told otherwise, and what tools read without an engine.</summary>
    public static string DefaultFolder { get; } = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>The store of <see cref="DefaultFolder"/>.</summary>
    public static ResourceStore Default { get; } = ForFolder(DefaultFolder);

    /// <summary>Absolute path of the folder.</summary>
    public string Root { get; }

    // Keyed like the engines' own caches (by store too), so one lookup path serves both.
    internal ConcurrentDictionary<(ResourceStore Store, Type Type, string Path), object> Cache { get; } = new();

    /// <summary>Forgets what was loaded from this folder, so files changed since are read again.</summary>
    public void Clear() => Cache.Clear();

    /// <summary>The store of a folder (made absolute), shared with every other user of the same folder.</summary>
    public static ResourceStore ForFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var root = Path.GetFullPath(folder);
        while (true)
        {
            if (s_byFolder.TryGetValue(root, out var weak))
            {
                if (weak.TryGetTarget(out var existing))
                {
                    return existing;
                }

                var made = new ResourceStore(root);
                if (s_byFolder.TryUpdate(root, new WeakReference<ResourceStore>(made), weak))
                {
                    return made;
                }

                continue;
            }

            var store = new ResourceStore(root);
            if (s_byFolder.TryAdd(root, new WeakReference<ResourceStore>(store)))
            {
                ForgetUnused();
                return store;
            }
        }
    }

    /// <summary>Forgets every store's assets of one type (its loader was replaced).</summary>
    internal static void ForgetType(Type type)
    {
        foreach (var weak in s_byFolder.Values)
        {
            if (weak.TryGetTarget(out var store))
            {
                foreach (var key in store.Cache.Keys)
                {
                    if (key.Type == type)
                    {
                        store.Cache.TryRemove(key, out _);
                    }
                }
            }
        }
    }

    // Temporary folders of finished tests leave dead entries; drop them as new folders arrive.
    private static void ForgetUnused()
    {
        foreach (var pair in s_byFolder)
        {
            if (!pair.Value.TryGetTarget(out _))
            {
                s_byFolder.TryRemove(pair);
            }
        }
    }
}
