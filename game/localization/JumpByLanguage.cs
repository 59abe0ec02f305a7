using System.Globalization;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>
/// Continues the block at a per-language command index, so a level can branch into language-specific
/// content. The indexes are absolute within the command's own block.
/// </summary>
/// <remarks>
/// Simplified Chinese continues at <see cref="HkIndex"/>, as Traditional Chinese does; only Chinese
/// without script information uses <see cref="CnIndex"/>. Level content is written for that table.
/// </remarks>
[CommandInfo("Flow", "JumpByLanguage", "根据当前手机的语言跳转到指定索引")]
[ButtonColor(255, 0, 255)]
public sealed class JumpByLanguage : Command
{
    /// <summary>测试时跳到指定索引 (when <see cref="IsTest"/> is set).</summary>
    public bool IsTest;

    /// <summary>测试时跳到指定索引</summary>
    public int TestIndex;

    /// <summary>中文时跳到指定索引</summary>
    public int CnIndex;

    /// <summary>繁体时跳到指定索引</summary>
    public int HkIndex;

    /// <summary>英文时跳到指定索引</summary>
    public int EnIndex;

    /// <summary>日文时跳到指定索引</summary>
    public int JpIndex;

    /// <summary>韩文时跳到指定索引</summary>
    public int KrIndex;

    /// <summary>The index the device language continues at.</summary>
    public int IndexFor(SystemLanguage language) => IsTest
        ? TestIndex
        : language switch
        {
            SystemLanguage.Chinese => CnIndex,
            SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => HkIndex,
            SystemLanguage.Japanese => JpIndex,
            SystemLanguage.Korean => KrIndex,
            _ => EnIndex,
        };

    public override void Execute() => Continue(IndexFor(Device.Language));

    /// <summary>Every index the command can jump to must lie in its block (the count itself ends the block).</summary>
    protected override void Validate(CommandCheck check)
    {
        foreach (var (index, what) in new[] { (CnIndex, nameof(CnIndex)), (HkIndex, nameof(HkIndex)), (EnIndex, nameof(EnIndex)), (JpIndex, nameof(JpIndex)), (KrIndex, nameof(KrIndex)) })
        {
            check.CheckCommandIndex(index, what);
        }

        if (IsTest)
        {
            check.CheckCommandIndex(TestIndex, nameof(TestIndex));
        }
    }

    public override string GetSummary() => string.Format(CultureInfo.InvariantCulture, "CN-{0} EN-{1} JP-{2} KR-{3}", CnIndex, EnIndex, JpIndex, KrIndex);
}
