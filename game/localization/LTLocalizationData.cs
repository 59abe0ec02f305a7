using System.Text;
namespace KnottyDays.Game;

/// <summary>The stored form of one language table: its language code and its key-text pairs.</summary>
public sealed class LTLocalizationData
{
    public string LanguageType = string.Empty;

    public Dictionary<string, string> LanguageData = new(StringComparer.Ordinal);

    public override string ToString()
    {
        var sb = new StringBuilder("LanguageType:").Append(LanguageType);
        foreach (var (key, value) in LanguageData)
        {
            sb.Append("\nKey:[").Append(key).Append("]|Value:[").Append(value).Append(']');
        }

        return sb.ToString();
    }
}
