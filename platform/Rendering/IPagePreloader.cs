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
}
