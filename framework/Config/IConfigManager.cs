namespace Orvo;

/// <summary>A configuration table that loads itself once from a text resource.</summary>
public interface IConfigManager
{
    /// <summary>Loads the table from <paramref name="text"/> (a JSON array of rows); false on failure.</summary>
    bool Init(string? text);
}
