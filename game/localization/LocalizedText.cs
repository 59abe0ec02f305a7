using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>A fixed interface text in the device language: the text of <see cref="Key"/> from the localization table, set on its own <see cref="Text"/> whenever it is shown.</summary>
public sealed class LocalizedText : Behaviour
{
    public string Key = string.Empty;

    protected override void OnEnable()
    {
        if (Key.Length > 0 && GetComponent<Text>() is { } text)
        {
            text.Value = LTLocalization.GetText(Key);
        }
    }
}
