namespace Orvo;

/// <summary>Marks a row of a configuration table.</summary>
public interface ITabItem;
