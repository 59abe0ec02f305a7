using KnottyDays.Fuzz.Targets;

namespace KnottyDays.Fuzz;

/// <summary>
/// Every loader of files that other people write, one target each. A new loader gets its target
/// here in the same change; still to come, once its reader exists: "avi", the video clips (mutated
/// copies of the shipped clips through the clip reader). The enciphered SDK configuration texts
/// (XXTEA) join "tables" when they ship.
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
    ];

    public static FuzzTarget? Named(string name) => All.FirstOrDefault(t => t.Name == name);
}
