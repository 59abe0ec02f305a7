using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// resources/content-manifest.json: the SHA-256 of every content source the builder read and of
/// every file it wrote. A test recomputes both sides, so sources that changed without a rebuild,
/// or generated files edited by hand, are caught. Text sources are hashed with LF line ends, so a
/// checkout that turns them into CRLF still matches.
/// </summary>
public sealed class ContentManifest
{
    public const string FileName = "resources/content-manifest.json";

    private static readonly HashSet<string> s_textExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".svg", ".tsv", ".yaml", ".yml", ".json", ".txt", ".csv",
    };

    public SortedDictionary<string, string> Inputs { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, string> Outputs { get; } = new(StringComparer.Ordinal);

    /// <summary>For outputs made from many sources (an atlas, the contact sheet): the hash of those sources, to tell whether they changed.</summary>
    public SortedDictionary<string, string> Keys { get; } = new(StringComparer.Ordinal);

    /// <summary>The builder's inputs: everything under content/ except notes (*.md), plus the bold font faces it draws text with.</summary>
    public static IReadOnlyList<string> InputFiles(string root)
    {
        var files = new List<string>();
        var content = Path.Combine(root, "content");
        if (Directory.Exists(content))
        {
            files.AddRange(Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories)
                .Where(f => !f.EndsWith(".md", StringComparison.OrdinalIgnoreCase) && !Path.GetFileName(f).StartsWith('.')));
        }

        files.AddRange(FontSet.FacePaths(root).Where(File.Exists));
        return [.. files.Select(f => Relative(root, f)).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)];
    }

    public static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    public static string HashFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (s_textExtensions.Contains(Path.GetExtension(path)))
        {
            bytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\r\n", "\n", StringComparison.Ordinal));
        }

        return Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    public static ContentManifest Read(string root)
    {
        var manifest = new ContentManifest();
        var path = Path.Combine(root, FileName);
        if (!File.Exists(path))
        {
            return manifest;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var (section, target) in new[] { ("inputs", manifest.Inputs), ("outputs", manifest.Outputs), ("keys", manifest.Keys) })
            {
                if (doc.RootElement.TryGetProperty(section, out var entries))
                {
                    foreach (var entry in entries.EnumerateObject())
                    {
                        target[entry.Name] = entry.Value.GetString() ?? string.Empty;
                    }
                }
            }
        }
        catch (JsonException)
        {
            // A damaged manifest only means nothing can be reused: the build starts from scratch.
            return new ContentManifest();
        }

        return manifest;
    }

    public void Write(string root)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"version\": 1,\n");
        AppendSection(sb, "inputs", Inputs);
        sb.Append(",\n");
        AppendSection(sb, "outputs", Outputs);
        sb.Append(",\n");
        AppendSection(sb, "keys", Keys);
        sb.Append("\n}\n");
        File.WriteAllText(Path.Combine(root, FileName), sb.ToString(), new UTF8Encoding(false));
    }

    private static void AppendSection(StringBuilder sb, string name, SortedDictionary<string, string> entries)
    {
        sb.Append("  \"").Append(name).Append("\": {");
        var first = true;
        foreach (var (key, value) in entries)
        {
            sb.Append(first ? "\n" : ",\n").Append("    ").Append(JsonSerializer.Serialize(key)).Append(": \"").Append(value).Append('"');
            first = false;
        }

        sb.Append(first ? "}" : "\n  }");
    }
}
