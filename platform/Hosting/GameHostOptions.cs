using System.Reflection;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Hosting;

/// <summary>What a host is built from. Unset devices get their headless stand-ins.</summary>
public sealed record GameHostOptions
{
    public IClock? Clock { get; init; }

    public IRenderer? Renderer { get; init; }

    public IInput? Input { get; init; }

    public IAudioDevice? Audio { get; init; }

    /// <summary>Logical display size (1080x1920 by default, a portrait phone).</summary>
    public int DisplayWidth { get; init; } = 1080;

    public int DisplayHeight { get; init; } = 1920;

    /// <summary>Safe area inside the display; the whole display when null.</summary>
    public Rect? SafeArea { get; init; }

    /// <summary>Seed of the game's random source; a time-based seed when null.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Scene sources added before the first scene loads, asked before the scene files of the resource
    /// folder (which every host reads). The engine's sample scenes are sources a caller may pass.
    /// </summary>
    public IReadOnlyList<ISceneSource> SceneSources { get; init; } = [];

    /// <summary>What the host is built with beyond the engine (the desktop's phone services, ...), attached in order.</summary>
    public IReadOnlyList<IHostAddOn> AddOns { get; init; } = [];

    /// <summary>
    /// The per-user data folder (progress, settings, log). For a <see cref="GameHost"/> the standard
    /// folder when null; a <see cref="HeadlessHost"/> then gets a temporary folder of its own, removed with it.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// How the settings store is made from the data folder. For a <see cref="GameHost"/> the data
    /// folder's settings file when null (saved when the host is disposed); a <see cref="HeadlessHost"/>
    /// then keeps its settings in memory.
    /// </summary>
    public Func<PersistentData, SettingsStore>? Settings { get; init; }

    /// <summary>
    /// The device language as a culture name ("zh-Hans", "en-GB", ...). For a <see cref="GameHost"/> the
    /// operating system's locale when null; a <see cref="HeadlessHost"/> then runs in English.
    /// </summary>
    public string? Language { get; init; }

    /// <summary>A settings store in the data folder's settings file (what the game uses).</summary>
    public static SettingsStore SettingsInDataFolder(PersistentData data) => new(data);

    /// <summary>A settings store in memory only.</summary>
    public static SettingsStore SettingsInMemory(PersistentData data) => new();

    /// <summary>
    /// The folder <c>Resources</c> reads from while this host's engine runs; <c>resources/</c> beside the
    /// binaries when null.
    /// </summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>
    /// The assemblies whose classes scene, prefab and flowchart files may name, besides the engine's
    /// own (the game, the framework, a test's fixtures). When null, every loaded assembly built on
    /// the engine counts, as for a tool that names none.
    /// </summary>
    public IReadOnlyList<Assembly>? SceneAssemblies { get; init; }

    /// <summary>Scene loaded when the host is created; none when null.</summary>
    public string? StartScene { get; init; }
}
