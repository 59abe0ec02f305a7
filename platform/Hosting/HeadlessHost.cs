using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Hosting;

/// <summary>
/// A host without window or sound: a manual clock advanced by <see cref="FrameTime"/> per frame (no
/// sleeping), injected pointer and key events, and a null renderer that keeps the last render list.
/// Creating one replaces the current engine, so each test starts from a fresh game.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(int seed = 1, string? startScene = null, int displayWidth = 1080, int displayHeight = 1920)
        : this(new GameHostOptions { Seed = seed, StartScene = startScene, DisplayWidth = displayWidth, DisplayHeight = displayHeight })
    {
    }

    /// <summary>
    /// A headless host from full options (scene sources, start scene, seed, display, audio). The clock,
    /// input and renderer of the options are replaced by the manual ones; an unset seed becomes 1.
    /// </summary>
    public HeadlessHost(GameHostOptions options)
        : this(new ManualClock(), new HeadlessInput(), new NullRenderer(), options ?? throw new ArgumentNullException(nameof(options)), options.DataFolder is null ? TemporaryDataFolder() : null)
    {
    }

    private HeadlessHost(ManualClock clock, HeadlessInput input, NullRenderer renderer, GameHostOptions options, string? temporaryData)
        : base(options with
        {
            Clock = clock,
            Input = input,
            Renderer = renderer,
            Seed = options.Seed ?? 1,
            DataFolder = options.DataFolder ?? temporaryData,
            Settings = options.Settings ?? GameHostOptions.SettingsInMemory,
            Language = options.Language ?? "en",
        })
    {
        Clock = clock;
        HeadlessInput = input;
        NullRenderer = renderer;
        _temporaryData = temporaryData;
    }

    private readonly string? _temporaryData;

    public ManualClock Clock { get; }

    public HeadlessInput HeadlessInput { get; }

    public NullRenderer NullRenderer { get; }

    /// <summary>Seconds the clock advances before each frame (1/60 by default).</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    /// <summary>The list drawn by the last frame (null before the first frame).</summary>
    public RenderList? LastRenderList => NullRenderer.LastList;

    /// <summary>Runs frames, advancing the clock by <see cref="FrameTime"/> before each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            RunFrame();
        }
    }

    /// <summary>Runs as many frames as it takes for <paramref name="seconds"/> of clock time to pass.</summary>
    public void RunFor(double seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FrameTime) - 1e-6);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    // A headless run without a data folder of its own never touches the player's: it gets a fresh one.
    private static string TemporaryDataFolder() => Path.Combine(Path.GetTempPath(), "knotty-host-" + Guid.NewGuid().ToString("N"));

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing && _temporaryData is not null)
        {
            try
            {
                Directory.Delete(_temporaryData, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left for the system's temporary-file cleaning.
            }
        }
    }

    /// <summary>Queues a pointer press at a screen point (logical pixels, origin bottom left) for the next frame.</summary>
    public void PointerDown(Vector2 screen) => HeadlessInput.PointerDown(screen);

    public void PointerMove(Vector2 screen) => HeadlessInput.PointerMove(screen);

    public void PointerUp(Vector2 screen) => HeadlessInput.PointerUp(screen);

    /// <summary>Presses at a point in one frame and releases in the next.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over the given frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }

        PointerUp(to);
        Step();
    }

    /// <summary>The key is pressed in the next frame (and released right after it).</summary>
    public void PressKey(Key key)
    {
        HeadlessInput.PressKey(key);
        HeadlessInput.ReleaseKey(key);
    }

    /// <summary>A world point on the screen through the main camera (logical pixels, origin bottom left).</summary>
    public static Vector2 WorldToScreen(Vector3 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("No camera in the scene.");
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
