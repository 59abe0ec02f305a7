namespace KnottyDays.Platform.Rendering;

/// <summary>
/// A renderer that can read an atlas page before it is first drawn. Atlases ask the running engine's
/// preloader (<see cref="Core.Engine.GetService{T}"/>) when one of their sprites is taken, so the page's file is
/// decoded on a worker while the game goes on, and its first draw only has to hand it to the GPU.
/// </summary>
public interface IPagePreloader
{
    /// <summary>Starts reading the page in the background; does nothing when it is loaded or on its way.</summary>
    void Preload(Texture page);

    /// <summary>
    /// Says that what drew the page has gone (a day that closed): the page may leave the GPU soon after
    /// it is last drawn rather than when the usual idle time has passed. A page still drawn stays, and
    /// a later <see cref="Preload"/> wants it again.
    /// </summary>
    void Release(Texture page)
    {
    }
}

/// <summary>Reads ahead the pages an object tree will draw from.</summary>
public static class PagePreloads
{
    /// <summary>
    /// Asks the running engine's preloader (when it has one) for the page of every sprite that the
    /// sprite renderers and images under <paramref name="root"/> show, inactive ones included: a
    /// template read from the cache takes no sprite from its atlas again, so a page freed since it was
    /// first read would otherwise be read only once the copy is drawn.
    /// </summary>
    public static void PreloadPagesOf(Core.SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (Core.Engine.CurrentOrNull?.GetService<IPagePreloader>() is not { } preloader)
        {
            return;
        }

        foreach (var renderer in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            Ask(preloader, renderer.Sprite);
        }

        foreach (var image in root.GetComponentsInChildren<UI.Image>(includeInactive: true))
        {
            Ask(preloader, image.Sprite);
        }
    }

    /// <summary>
    /// Tells the running engine's preloader (when it has one) that the pages the sprite renderers and
    /// images under <paramref name="root"/> show are no longer wanted by them (the tree is going).
    /// </summary>
    public static void ReleasePagesOf(Core.SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (Core.Engine.CurrentOrNull?.GetService<IPagePreloader>() is not { } preloader)
        {
            return;
        }

        var pages = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            AddPage(pages, renderer.Sprite);
        }

        foreach (var image in root.GetComponentsInChildren<UI.Image>(includeInactive: true))
        {
            AddPage(pages, image.Sprite);
        }

        foreach (var page in pages)
        {
            preloader.Release(page);
        }
    }

    /// <summary>Asks the running engine's preloader (when it has one) for every page of the atlas.</summary>
    public static void PreloadPagesOf(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        if (Core.Engine.CurrentOrNull?.GetService<IPagePreloader>() is { } preloader)
        {
            foreach (var page in atlas.Pages)
            {
                if (page is { IsDynamic: false, ResourcePath: not null })
                {
                    preloader.Preload(page);
                }
            }
        }
    }

    private static void AddPage(HashSet<Texture> pages, Sprite? sprite)
    {
        if (sprite?.Texture is { IsDynamic: false, ResourcePath: not null } page)
        {
            pages.Add(page);
        }
    }

    private static void Ask(IPagePreloader preloader, Sprite? sprite)
    {
        if (sprite?.Texture is { IsDynamic: false, ResourcePath: not null } page)
        {
            preloader.Preload(page);
        }
    }
}
