namespace KnottyDays.Platform.Typography;

/// <summary>
/// Where a line may break. Latin-script words (and Korean words, which are written with spaces) break
/// only after spaces and hyphens; Chinese and Japanese text breaks between any two characters, except
/// that closing punctuation, small kana and the prolonged sound mark never start a line and opening
/// brackets and quotes never end one.
/// </summary>
public static class LineBreaking
{
    private const string NoStart =
        "、。，．・：；？！゛゜ヽヾゝゞ々〻ー’”）〕］｝〉》」』】〙〗〟｠»゠–〜～…‥" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        ",.!?;:)]}%°′″℃¢％‰｡､｣･ｰ";

    private const string NoEnd = "‘“（〔［｛〈《「『【〘〖〝｟«([{$£¥＄￥｢";

    /// <summary>True for characters that must not begin a line.</summary>
    public static bool IsNoStart(int c) => c <= 0xFFFF && NoStart.Contains((char)c, StringComparison.Ordinal);

    /// <summary>True for characters that must not end a line.</summary>
    public static bool IsNoEnd(int c) => c <= 0xFFFF && NoEnd.Contains((char)c, StringComparison.Ordinal);

    /// <summary>Chinese characters, kana, CJK punctuation and full-width forms (Hangul is not: Korean breaks at spaces).</summary>
    public static bool IsCjk(int c)
    {
        if (c is >= 0x3130 and <= 0x318F)
        {
            return false; // Hangul compatibility letters
        }

        return c is (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or
            (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);
    }

    public static bool IsSpace(int c) => c is ' ' or '\t' or 0x3000 or 0xA0 or 0x200B;

    /// <summary>Whether a line may break between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(after) && after != 0x3000)
        {
            return false; // spaces stay at the end of the line they follow
        }

        if (IsNoStart(after) || IsNoEnd(before))
        {
            return false;
        }

        if (IsSpace(before) && before != 0xA0)
        {
            return true;
        }

        if (before == '-' && !IsSpace(after))
        {
            return true;
        }

        return IsCjk(before) || IsCjk(after);
    }
}
