using KnottyDays.Platform.Storage;
namespace Orvo;

/// <summary>Small file-name helpers and a text file writer.</summary>
public static class FileTool
{
    /// <summary>The part after the last "/", cut at its first "." ("a/b/name.v2.txt" → "name").</summary>
    public static string GetFileName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = path[(path.LastIndexOf('/') + 1)..];
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? name : name[..dot];
    }

    /// <summary>The part between the first and the second "." of the whole path ("name.v2.txt" → "v2"); empty without a ".".</summary>
    public static string GetFileSuffix(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var first = path.IndexOf('.', StringComparison.Ordinal);
        if (first < 0)
        {
            return string.Empty;
        }

        var second = path.IndexOf('.', first + 1);
        return second < 0 ? path[(first + 1)..] : path[(first + 1)..second];
    }

    /// <summary>
    /// Replaces the file with <paramref name="content"/> as UTF-8 (no byte-order mark). The write is safe:
    /// the old file stays until the new one is complete. False when it could not be written.
    /// </summary>
    public static bool SaveFile(string content, string Path)
    {
        ArgumentNullException.ThrowIfNull(content);
        return SafeFile.Default.WriteText(Path, content, byteOrderMark: false);
    }
}
