using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Hosting;

/// <summary>
/// Runs the frame loop of one game. Creating a host creates its <see cref="Engine"/>, makes it current and
/// gives it the run's services from the options: the resource folder, the data folder and the settings
/// store, the device language; then its scene sources and add-ons. Nothing else is wired in: the desktop,
/// the tools, the bench and the tests pass what they need. Disposing the host saves the settings and
/// hands back to the engine that was current before it.
/// The desktop build drives <see cref="RunFrame"/> from its window loop; <see cref="HeadlessHost"/> steps it by hand.
/// </summary>
public class GameHost : IDisposable
{
    private readonly RenderListBuilder _renderBuilder = new();
    private bool _disposed;

    public GameHost(GameHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Renderer = options.Renderer ?? new NullRenderer();
        Input = options.Input ?? new HeadlessInput();
        Audio = options.Audio ?? new SilentAudioDevice();
        var seed = options.Seed ?? Environment.TickCount;
        Engine = new Engine(options.Clock ?? new RealClock(), Input, seed, options.DisplayWidth, options.DisplayHeight);
        if (options.SafeArea is { } safe)
        {
            Engine.SetDisplay(options.DisplayWidth, options.DisplayHeight, safe);
        }

        // The run's services, which the static entry points (Resources, PersistentData, SettingsStore,
        // Device) read through the current engine.
        Engine.SetService(ResourceStore.ForFolder(options.ResourcesRoot ?? ResourceStore.DefaultFolder));
        // The data folder and the settings are made on first use: most headless hosts (tests) never
        // touch them, and so never create a folder.
        var dataFolder = options.DataFolder ?? PersistentData.DefaultFolder();
        var data = new Lazy<PersistentData>(() => new PersistentData(dataFolder));
        var makeSettings = options.Settings ?? GameHostOptions.SettingsInDataFolder;
        Engine.SetService(data);
        Engine.SetService(new Lazy<SettingsStore>(() => makeSettings(data.Value)));
        Engine.SetService(new DeviceLanguage(options.Language ?? Device.FromEnvironment()));
        if (Renderer is IPagePreloader preloader)
        {
            Engine.SetService(preloader);
        }

        if (Renderer is IPageReloader reloader)
        {
            Engine.SetService(reloader);
        }

        if (options.SceneAssemblies is { } assemblies)
        {
            Engine.SetService(TypeIndex.Of(assemblies));
        }

        foreach (var source in options.SceneSources)
        {
            Engine.Scenes.AddSource(source);
        }

        Engine.Scenes.AddSource(SceneFileSource.Instance);
        foreach (var addOn in options.AddOns)
        {
            addOn.Attach(this);
        }

        if (options.StartScene is { } start)
        {
            Engine.Scenes.LoadScene(start);
        }
    }

    public Engine Engine { get; }

    public IRenderer Renderer { get; }

    public IInput Input { get; }

    public IAudioDevice Audio { get; }

    /// <summary>The settings store of this run (saved when the host is disposed).</summary>
    public SettingsStore Settings => Engine.GetService<Lazy<SettingsStore>>()!.Value;

    /// <summary>The list drawn by the last frame.</summary>
    public RenderList RenderList => _renderBuilder.List;

    /// <summary>Set by <see cref="RequestQuit"/>; the desktop loop ends when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Changes the logical display (for example when emulating another phone shape).</summary>
    public void SetDisplay(int width, int height, Rect? safeArea = null) => Engine.SetDisplay(width, height, safeArea);

    /// <summary>Switches to a scene now (between frames) or at the end of the current frame.</summary>
    public void LoadScene(string name) => Engine.Scenes.LoadScene(name);

    /// <summary>
    /// Runs one frame. This is the one place the frame order is written down:
    /// <list type="number">
    /// <item>clock: frame time, game time (scaled, clamped), number of fixed steps due;</item>
    /// <item>input is read; frame systems at <see cref="FrameStage.BeforePointerEvents"/>;</item>
    /// <item>pending <c>OnStart</c> calls; pointer events (UI raycasters first, then the scene); <see cref="FrameStage.AfterPointerEvents"/>;</item>
    /// <item>each fixed step: pending starts, <c>OnFixedUpdate</c>, then trigger contacts (exits, then enters);</item>
    /// <item>pending starts, <c>OnUpdate</c>; <see cref="FrameStage.AfterUpdate"/>;</item>
    /// <item>timed work: due invokes, then timed sequences; <see cref="FrameStage.Tweens"/>; <see cref="FrameStage.Animators"/>;</item>
    /// <item><c>OnLateUpdate</c>; <see cref="FrameStage.BeforeRender"/>;</item>
    /// <item>render list from the live sprite renderers; <see cref="FrameStage.Render"/> (the user interface);
    /// sprites of the over-the-interface layer moved last; the renderer draws it;</item>
    /// <item>end-of-frame sequences; <see cref="FrameStage.EndOfFrame"/>; audio update;</item>
    /// <item>destroy queue (due delayed destroys included): <c>OnDisable</c>, <c>OnDestroy</c>;</item>
    /// <item>scene switch of a pending load (objects kept across loads stay).</item>
    /// </list>
    /// Behaviours enabled during a pass join the lists at the start of the next pass; a behaviour disabled
    /// or destroyed during a pass gets no further calls.
    /// </summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var engine = Engine;
        if (engine.InFrame)
        {
            throw new InvalidOperationException("RunFrame was called from inside a frame.");
        }

        var time = engine.Time;
        var lifecycle = engine.Lifecycle;
        var systems = engine.FrameSystems;
        var context = new FrameContext(engine, _renderBuilder.List);
        var fixedSteps = time.BeginFrame();
        engine.InFrame = true;
        try
        {
            Input.BeginFrame();
            systems.Run(FrameStage.BeforePointerEvents, context);
            lifecycle.FlushStarts();
            engine.EventSystem.Process(Input);
            systems.Run(FrameStage.AfterPointerEvents, context);

            for (var i = 0; i < fixedSteps; i++)
            {
                time.fixedTime += time.fixedDeltaTime;
                time.inFixedStep = true;
                try
                {
                    lifecycle.FlushStarts();
                    lifecycle.RunFixedUpdates();
                    engine.Physics.Step();
                }
                finally
                {
                    time.inFixedStep = false;
                }
            }

            lifecycle.FlushStarts();
            lifecycle.RunUpdates();
            systems.Run(FrameStage.AfterUpdate, context);
            engine.Coroutines.RunTimed();
            systems.Run(FrameStage.Tweens, context);
            systems.Run(FrameStage.Animators, context);
            lifecycle.RunLateUpdates();
            systems.Run(FrameStage.BeforeRender, context);

            _renderBuilder.Build(engine);
            systems.Run(FrameStage.Render, context);
            _renderBuilder.List.MoveOverlayToEnd();
            Renderer.Render(_renderBuilder.List);

            engine.Coroutines.RunEndOfFrame();
            systems.Run(FrameStage.EndOfFrame, context);
            Audio.Update();
            lifecycle.ProcessDestroyQueue();
            engine.Scenes.ProcessPendingLoads();
        }
        finally
        {
            engine.InFrame = false;
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (disposing)
        {
            // The store in use now (a caller may have replaced the one the host made).
            if (Engine.GetService<Lazy<SettingsStore>>() is { IsValueCreated: true } settings && !settings.Value.Save())
            {
                Log.Error("Settings could not be saved.");
            }

            Audio.Dispose();
            Engine.ShutDown();
        }
    }
}
