using System.Collections.Concurrent;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Serialization;

namespace KnottyDays.Platform.Storage;

/// <summary>
/// Read-only game data by resource path without extension ("Jsons/Level", "Atlas/ItemAtlas",
/// "Audios/win"), under the running engine's resource root: the folder the host was given
/// (<c>GameHostOptions.ResourcesRoot</c>), by default <c>resources/</c> beside the binaries, which is
/// also the folder read when no engine runs (the tools).
/// <para>
/// Text and bytes are looked up with the extensions of <see cref="DataExtensions"/> in that order
/// (the first existing file wins). Typed assets go through loaders registered per type
/// (<see cref="RegisterLoader{T}"/>) and are cached by (type, path) in the <see cref="ResourceStore"/>
/// of the root until <see cref="ClearCache"/> is called; engine objects (templates) are cached per
/// engine, since they belong to it. A missing resource is null, never an exception, and is not
/// logged: callers log their own texts. Paths that are absolute or climb out with ".." are
/// treated as missing. Safe to call from any thread.
/// </para>
/// </summary>
public static class Resources
{
    /// <summary>Extensions tried, in order, for a text or byte resource; "" is a file named exactly like the path.</summary>
    public static readonly IReadOnlyList<string> DataExtensions = [".json", ".txt", ".yaml", ".yml", ".bytes", ".csv", ".xml", ""];

    // How each asset type is made from a path: pure functions, the same for every engine.
    private static readonly ConcurrentDictionary<Type, Loader> s_loaders = new();

    // Which path each loaded asset came from, kept as long as the asset lives (scene files name assets by path).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, string> s_paths = [];

    static Resources()
    {
        RegisterLoader(LoadText);
        RegisterLoader(LoadBytes);
        RegisterLoader(SceneLoader.LoadPrefab, template => !template.IsDestroyed);
        AtlasResources.Register();
    }

    /// <summary>The resource folder of the running engine (beside the binaries when none runs).</summary>
    public static string Root => Store.Root;

    /// <summary>The store the running engine reads from (the default folder's when none runs).</summary>
    public static ResourceStore Store => Engine.CurrentOrNull?.GetService<ResourceStore>() ?? ResourceStore.Default;

    /// <summary>
    /// Registers how assets of type <typeparamref name="T"/> are made from a resource path (the path
    /// as the caller gave it, for example "Atlas/ItemAtlas:key"); the loader returns null when the
    /// asset does not exist. <paramref name="isStillValid"/> lets a cached asset expire (a template
    /// that was destroyed). A later registration for the same type replaces the earlier one.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T?> loader, Func<T, bool>? isStillValid = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        s_loaders[typeof(T)] = new Loader(loader, isStillValid == null ? null : asset => isStillValid((T)asset));
        ResourceStore.ForgetType(typeof(T));
    }

    /// <summary>The asset of type <typeparamref name="T"/> at the path, from the cache when loaded before; null when missing or when no loader handles the type.</summary>
    public static T? Load<T>(string path)
        where T : class => Load(typeof(T), path) as T;

    /// <summary>The asset of the given type at the path (see <see cref="Load{T}"/>).</summary>
    public static object? Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrEmpty(path) || !s_loaders.TryGetValue(type, out var loader))
        {
            return null;
        }

        // Engine objects belong to one engine: they are cached with it, everything else with the folder.
        var store = Store;
        var engine = typeof(EngineObject).IsAssignableFrom(type) ? Engine.CurrentOrNull : null;
        var cache = engine is null ? store.Cache : engine.GetOrAddSharedService(static _ => new EngineResourceCache()).Entries;
        var key = (store, type, path);
        if (cache.TryGetValue(key, out object? cached))
        {
            if (loader.IsStillValid == null || loader.IsStillValid(cached))
            {
                return cached;
            }

            cache.TryRemove(new KeyValuePair<(ResourceStore, Type, string), object>(key, cached));
        }

        object? loaded;
        using (FrameCosts.Measure("resource read", path))
        {
            loaded = loader.Load(path);
        }

        if (loaded == null || !type.IsInstanceOfType(loaded))
        {
            return null;
        }

        loaded = cache.GetOrAdd(key, loaded);
        s_paths.AddOrUpdate(loaded, path);
        return loaded;
    }

    /// <summary>Forgets one loaded asset, so the next load reads its file again (a level reloaded while its author edits it).</summary>
    public static void Forget<T>(string path)
        where T : class
    {
        var store = Store;
        var cache = typeof(EngineObject).IsAssignableFrom(typeof(T))
            ? Engine.CurrentOrNull?.GetService<EngineResourceCache>()?.Entries
            : store.Cache;
        cache?.TryRemove((store, typeof(T), path), out _);
    }

    /// <summary>
    /// For level authors who rebuilt the content while the game runs: every sprite atlas loaded from the
    /// running engine's folder reads its index again and updates its sprites and pages in place (so
    /// everything already holding a sprite draws its new rectangle), and the renderer reads again the
    /// pages whose files changed (<see cref="Rendering.IPageReloader"/>). Returns the sprites that changed
    /// or were added, and the pages read again.
    /// </summary>
    public static (int Sprites, int Pages) ReloadAtlases()
    {
        var sprites = AtlasResources.ReloadLoaded(Store);
        var pages = Engine.CurrentOrNull?.GetService<Rendering.IPageReloader>()?.ReloadChangedPages() ?? 0;
        return (sprites, pages);
    }

    /// <summary>True when a loader is registered for the type (the scene loader treats such types as assets).</summary>
    public static bool HasLoader(Type type) => s_loaders.ContainsKey(type);

    /// <summary>Forgets what the running engine's folder (and the engine) loaded, so files changed since are read again.</summary>
    public static void ClearCache()
    {
        Store.Clear();
        Engine.CurrentOrNull?.GetService<EngineResourceCache>()?.Entries.Clear();
    }

    /// <summary>The path an asset was loaded by (for writing it back into a scene file), or null when it did not come from here.</summary>
    public static string? PathOf(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return s_paths.TryGetValue(asset, out string? path) ? path : null;
    }

    public static bool Exists(string path) => FindFile(path, DataExtensions) != null;

    /// <summary>The resource's text, UTF-8 with or without a byte-order mark; null when missing or not UTF-8 text.</summary>
    public static string? LoadText(string path)
    {
        byte[]? bytes = LoadBytes(path);
        return bytes != null && SafeFile.TryDecode(bytes, out string text) == null ? text : null;
    }

    public static byte[]? LoadBytes(string path)
    {
        string? file = FindFile(path, DataExtensions);
        if (file == null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The full path of the first existing file for the resource path with one of the extensions
    /// (in the given order), or null. Loaders use it for their own file kinds (".png", ".ogg", ".scene.yaml").
    /// </summary>
    public static string? FindFile(string path, IReadOnlyList<string> extensions)
    {
        ArgumentNullException.ThrowIfNull(extensions);
        string? basePath = StoragePaths.Confine(Root, path);
        if (basePath == null)
        {
            return null;
        }

        foreach (string extension in extensions)
        {
            string candidate = basePath + extension;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private sealed record Loader(Func<string, object?> Load, Func<object, bool>? IsStillValid);

    // The templates one engine loaded (they live in its scene system), by the folder they came from.
    private sealed class EngineResourceCache
    {
        public readonly ConcurrentDictionary<(ResourceStore Store, Type Type, string Path), object> Entries = new();
    }
}
