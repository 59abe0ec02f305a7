using System.Text.Json.Serialization;

namespace KnottyDays.Game;

/// <summary>One entry of the panel table "Jsons/UIPanelType"; the type comes from its name after reading.</summary>
public sealed class UIPanelInfo : IJsonOnDeserialized
{
    [JsonIgnore]
    public UIPanelType panelType;

    public string panelTypeString = string.Empty;

    public string path = string.Empty;

    /// <summary>Whether <see cref="panelTypeString"/> named a panel type (else <see cref="panelType"/> means nothing).</summary>
    [JsonIgnore]
    public bool IsKnownType { get; private set; }

    // The stored number is ignored: the member name decides (exact, case-sensitive).
    public void OnDeserialized()
    {
        if (Enum.TryParse<UIPanelType>(panelTypeString, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(panelTypeString, out _))
        {
            panelType = parsed;
            IsKnownType = true;
        }
        else
        {
            KnottyDays.Platform.Diagnostics.Log.Error($"Jsons/UIPanelType: '{panelTypeString}' names no panel type.");
        }
    }
}
