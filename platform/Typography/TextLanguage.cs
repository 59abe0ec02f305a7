namespace KnottyDays.Platform.Typography;

/// <summary>The language groups the UI tells apart; each picks the font face with its own glyph forms.</summary>
public enum TextLanguage
{
    English,
    SimplifiedChinese,
    TraditionalChinese,
    Japanese,
    Korean,
}
