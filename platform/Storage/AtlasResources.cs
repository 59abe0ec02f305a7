using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Storage;

/// <summary>
/// Sprite atlases and sprites through <see cref="Resources"/>: <c>Load&lt;SpriteAtlas&gt;("Atlas/MainAtlas")</c>
/// reads <c>Atlas/MainAtlas.atlas.json</c> (docs/atlas-format.md); <c>Load&lt;Sprite&gt;("Atlas/ItemAtlas:key")</c>
/// is the sprite "key" of that atlas. Both are cached like every resource, so an atlas is read once.
/// </summary>
internal static class AtlasResources
{
    public static void Register()
    {
        Resources.RegisterLoader(LoadAtlas);
        Resources.RegisterLoader(LoadSprite);
    }

    private static SpriteAtlas? LoadAtlas(string path)
    {
        if (path.Contains(':', StringComparison.Ordinal) || Resources.LoadText(path + ".atlas") is not { } json)
        {
            return null;
        }

        int slash = path.LastIndexOf('/');
        var atlas = SpriteAtlas.FromJson(json, slash < 0 ? string.Empty : path[..slash], path[(slash + 1)..]);
        if (atlas is not null && Core.Engine.CurrentOrNull?.GetService<IPagePreloader>() is { } preloader)
        {
            // A page is usually drawn some frames after one of its sprites is taken (a level's template, a panel): decode it meanwhile.
            atlas.PageWanted = preloader.Preload;
        }

        return atlas;
    }

    /// <summary>
    /// Reads the index of every atlas loaded from <paramref name="store"/> again and refreshes the atlas
    /// in place (<see cref="SpriteAtlas.Refresh"/>); an index that no longer reads is logged and its atlas kept.
    /// Returns the sprites that changed or were added.
    /// </summary>
    public static int ReloadLoaded(ResourceStore store)
    {
        var changed = 0;
        foreach (var ((_, type, path), asset) in store.Cache)
        {
            if (type != typeof(SpriteAtlas) || asset is not SpriteAtlas atlas)
            {
                continue;
            }

            int slash = path.LastIndexOf('/');
            if (Resources.LoadText(path + ".atlas") is { } json && SpriteAtlas.FromJson(json, slash < 0 ? string.Empty : path[..slash], path[(slash + 1)..]) is { } fresh)
            {
                changed += atlas.Refresh(fresh);
            }
        }

        return changed;
    }

    private static Sprite? LoadSprite(string path)
    {
        int colon = path.LastIndexOf(':');
        if (colon <= 0 || colon == path.Length - 1)
        {
            return null;
        }

        return Resources.Load<SpriteAtlas>(path[..colon])?.GetSprite(path[(colon + 1)..]);
    }
}
