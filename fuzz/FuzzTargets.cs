using KnottyDays.Fuzz.Targets;

namespace KnottyDays.Fuzz;

/// <summary>
/// Every loader of files that other people write, one target each. A new loader gets its target
/// here in the same change; still to come, once their readers exist:
/// <list type="bullet">
/// <item>"avi": video clips, mutated copies of the shipped clips through the clip reader;</item>
/// <item>"tables": the enciphered config tables, mutated both before and after enciphering
/// (a damaged cipher text and a damaged plain table are different faults).</item>
/// </list>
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
    ];

    public static FuzzTarget? Named(string name) => All.FirstOrDefault(t => t.Name == name);
}
