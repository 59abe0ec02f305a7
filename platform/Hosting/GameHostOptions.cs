using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;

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

    /// <summary>Scene sources added before the first scene loads.</summary>
    public IReadOnlyList<ISceneSource> SceneSources { get; init; } = [];

    /// <summary>
    /// The folder <c>Resources</c> reads from while this host's engine runs; <c>resources/</c> beside the
    /// binaries when null.
    /// </summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>Scene loaded when the host is created; none when null.</summary>
    public string? StartScene { get; init; }
}
