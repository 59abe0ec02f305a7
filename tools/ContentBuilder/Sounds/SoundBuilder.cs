namespace KnottyDays.Tools.ContentBuilder;

/// <summary>Synthesises content/sounds/*.yaml into resources/Audios/*.ogg.</summary>
public static class SoundBuilder
{
    public static IReadOnlyList<string> Build(string root, string recipeFolder, ContentManifest previous, ContentManifest current, bool clean)
    {
        _ = root;
        _ = previous;
        _ = current;
        _ = clean;
        return Directory.Exists(recipeFolder) ? throw new ContentException("sound recipes are not supported yet") : [];
    }
}
