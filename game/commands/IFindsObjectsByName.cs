namespace KnottyDays.Game;

/// <summary>
/// A part of a level script that finds a scene object by name when it runs (through
/// <see cref="ScriptTargets"/>): the names it will look for, so the level validator can tell a typo
/// from a name of the level or of the game's scenes. Names that come from a variable are unknown
/// before the day runs and are left out.
/// </summary>
public interface IFindsObjectsByName
{
    /// <summary>The setting that holds the name ("targetObjectName") and the name, for every name this part looks up.</summary>
    IEnumerable<(string Setting, string Name)> NamesFound { get; }
}
