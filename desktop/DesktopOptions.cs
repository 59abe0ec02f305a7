namespace KnottyDays.Desktop;

/// <summary>What the command line asked for. Unset values keep their defaults.</summary>
internal sealed class DesktopOptions
{
    /// <summary>Folder the resources are read from (--resources); null: the copy beside the binaries.</summary>
    public string? ResourcesRoot { get; set; }

    /// <summary>Check the resources and exit (--validate) instead of playing.</summary>
    public bool Validate { get; set; }

    /// <summary>Culture name of the device language (--lang); null: the operating system's locale.</summary>
    public string? Language { get; set; }

    /// <summary>Logical display size (--device), the phone shape the game lays itself out for.</summary>
    public int DeviceWidth { get; set; } = 1080;

    public int DeviceHeight { get; set; } = 1920;

    /// <summary>Window size in screen pixels (--window); null: the largest window of the device's aspect that fits the screen.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    public bool Fullscreen { get; set; }

    public string? DataDir { get; set; }

    public string? Scene { get; set; }

    /// <summary>Play this day directly (--level N): unlocked for the run, progress unchanged.</summary>
    public int? Level { get; set; }

    public bool Headless { get; set; }

    /// <summary>Frames an atlas page may go undrawn before it is freed (--page-idle-frames); null: the renderer's default.</summary>
    public int? PageIdleFrames { get; set; }

    /// <summary>Microseconds a frame may spend sending atlas pages to the GPU (--page-upload-us; 0: each page whole); null: the renderer's default.</summary>
    public int? PageUploadMicroseconds { get; set; }

    /// <summary>Atlas pages stay RGBA on the GPU instead of compressed blocks (--rgba-pages).</summary>
    public bool RgbaPages { get; set; }

    /// <summary>Quit after this many frames (--frames); null: run until quit.</summary>
    public int? Frames { get; set; }

    public string? Screenshot { get; set; }

    public string? Script { get; set; }

    /// <summary>Write the session as an input script to this file (--record).</summary>
    public string? Record { get; set; }

    public int? Seed { get; set; }

    /// <summary>The simulated ads of this run, in place of the settings (--ads; checked when read).</summary>
    public string? Ads { get; set; }

    public string? LogFile { get; set; }

    public bool Stats { get; set; }

    /// <summary>Log every flowchart block and command as it runs (a level author's debugging aid).</summary>
    public bool TraceFlowchart { get; set; }

    public bool Help { get; set; }

    /// <summary>Print the name and version and stop (--version).</summary>
    public bool Version { get; set; }

    /// <summary>Move progress and settings aside before starting (--reset-progress).</summary>
    public bool ResetProgress { get; set; }
}
