using KnottyDays.Fuzz.Targets;

namespace KnottyDays.Fuzz;

/// <summary>
/// Every loader of files that other people write, one target each. A new loader gets its target
/// here in the same change. The enciphered SDK configuration texts (XXTEA) join "tables" when they ship.
/// </summary>
public static class FuzzTargets
{
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new SceneTarget(),
        new AnimationTarget(),
        new AtlasTarget(),
        new ProgressTarget(),
        new PanelTableTarget(),
        new SettingsTarget(),
        new InputScriptTarget(),
        new CipherTableTarget(),
        new AviTarget(),
    ];

    public static FuzzTarget? Named(string name) => All.FirstOrDefault(t => t.Name == name);
}
