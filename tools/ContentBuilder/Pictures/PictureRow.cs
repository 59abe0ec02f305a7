using SkiaSharp;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// One localized picture: a shape with text drawn in, in up to five languages. Each language with
/// a text becomes a sprite named <c>{Name}_{language}</c> unless <see cref="NameOverrides"/> says otherwise.
/// </summary>
public sealed record PictureRow(
    string Name,
    string Atlas,
    string Shape,
    int Width,
    int Height,
    float FontSize,
    SKColor Fill,
    SKColor TextColor,
    SKColor? Outline,
    IReadOnlyDictionary<string, string> NameOverrides,
    IReadOnlyDictionary<string, string> Texts,
    string Source)
{
    public string SpriteName(string language) =>
        NameOverrides.TryGetValue(language, out var name) ? name : $"{Name}_{language}";
}
