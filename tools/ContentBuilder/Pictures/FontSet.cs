using SkiaSharp;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// The bundled Noto Sans CJK subsets (resources/Fonts), one face per picture language so each
/// language gets its own glyph forms: zh Simplified, zh-HK Traditional, jp Japanese, ko Korean;
/// en uses the Simplified face, whose Latin letters are the same in every face.
/// </summary>
public sealed class FontSet : IDisposable
{
    public static readonly string[] Languages = ["zh", "zh-HK", "en", "jp", "ko"];

    private readonly Dictionary<string, SKTypeface> _faces = new(StringComparer.Ordinal);

    public FontSet(string root)
    {
        foreach (var language in Languages)
        {
            var path = FacePath(root, language);
            if (!File.Exists(path))
            {
                throw new ContentException($"{ContentManifest.Relative(root, path)} is missing: run python3 tools/fonts/subset.py");
            }

            _faces[language] = SKTypeface.FromFile(path)
                ?? throw new ContentException($"{ContentManifest.Relative(root, path)} is not a font Skia can read");
        }
    }

    public static string Region(string language) => language switch
    {
        "zh" or "en" => "SC",
        "zh-HK" => "TC",
        "jp" => "JP",
        "ko" => "KR",
        _ => throw new ArgumentOutOfRangeException(nameof(language), language, "not a picture language"),
    };

    public static string FacePath(string root, string language, string weight = "Bold") =>
        Path.Combine(root, "resources", "Fonts", $"NotoSans{Region(language)}-{weight}.ttf");

    /// <summary>The faces the builder draws with (bold, one per region).</summary>
    public static IEnumerable<string> FacePaths(string root) =>
        Languages.Select(l => FacePath(root, l)).Distinct(StringComparer.Ordinal);

    public SKTypeface Face(string language) => _faces[language];

    /// <summary>The characters of <paramref name="text"/> that the language's face has no glyph for.</summary>
    public IReadOnlyList<string> Missing(string language, string text)
    {
        using var font = new SKFont(_faces[language]);
        var missing = new List<string>();
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (cp >= 0x20 && !font.ContainsGlyph(cp))
            {
                missing.Add(char.ConvertFromUtf32(cp));
            }
        }

        return missing;
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values)
        {
            face.Dispose();
        }
    }
}
