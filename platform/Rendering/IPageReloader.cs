namespace KnottyDays.Platform.Rendering;

/// <summary>
/// A renderer that keeps atlas pages on the GPU by file: it can read again the pages whose files
/// changed since it loaded them, so a level author who rebuilt the content sees the new pictures
/// without restarting (see <see cref="Storage.Resources.ReloadAtlases"/>).
/// </summary>
public interface IPageReloader
{
    /// <summary>Drops every page whose file changed (or appeared, after it was missing); each is read again at its next draw. Returns how many.</summary>
    int ReloadChangedPages();
}
