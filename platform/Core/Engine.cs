using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Core;

/// <summary>
/// The state of one running game: scenes, clock, frame lists, subsystems and the run's services (its
/// resources, data folder, settings, language, fonts, toasts, ...). Game code reaches the current engine
/// implicitly through static facades (<see cref="GameTime"/>, <see cref="SceneObject.Find"/>,
/// <see cref="Camera.Main"/>, <see cref="Display"/>, <see cref="GameRandom"/>, <see cref="Input"/>).
/// Creating a host makes its engine current and replaces the previous one, so each test can start fresh.
/// </summary>
/// <remarks>
/// Which engine is current is kept per flow of execution (an <see cref="AsyncLocal{T}"/>), not per process
/// and not per thread. The desktop runs one engine, so for it nothing changes. Tests, though, run in
/// parallel: xunit runs test collections side by side on a pool of threads, and an async test may go on
/// on another thread after an await, so a process-wide field would hand one test another's engine and a
/// thread-static one would lose the engine at the first await. An async-local value stays with the test
/// that created the host, follows its awaits, and is inherited by the work it starts (tasks, timers,
/// threads: the phone services' worker callbacks queue back onto the engine that started them). It is set
/// without a scope by creating a host, because a host is created in a test's constructor or body and must
/// stay current for the rest of it; <see cref="MakeCurrent"/> gives a scope for code that switches engines.
/// </remarks>
public sealed class Engine
{
    private static readonly AsyncLocal<Engine?> s_current = new();

    // Concurrent so a worker thread may look a service up while the main thread adds another.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> _services = new();
    private readonly Lock _sharedGate = new();

    internal Engine(IClock clock, IInput input, int seed, int displayWidth, int displayHeight)
    {
        Time = new TimeState(clock);
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneSystem(this);
        Physics = new PhysicsWorld(this);
        Cameras = new CameraRegistry();
        Materials = new MaterialSet();
        FrameSystems = new FrameSystemList();
        EventSystem = new EventSystem(this);
        InputDevice = input;
        Random = new Random(seed);
        Seed = seed;
        MainThreadId = Environment.CurrentManagedThreadId;
        SetDisplay(displayWidth, displayHeight, null);
        _previous = s_current.Value is { } previous ? new WeakReference<Engine>(previous) : null;
        s_current.Value = this;
    }

    /// <summary>The engine of the host created last in this flow of execution (see the remarks of <see cref="Engine"/>).</summary>
    public static Engine Current => s_current.Value ?? throw new InvalidOperationException("No engine is running: create a GameHost (or a HeadlessHost) first.");

    public static bool HasCurrent => s_current.Value is not null;

    /// <summary>The current engine, or null when none runs in this flow.</summary>
    public static Engine? CurrentOrNull => s_current.Value;

    /// <summary>Makes this engine current until the scope is disposed, then the one before it again.</summary>
    public Scope MakeCurrent()
    {
        var previous = s_current.Value;
        s_current.Value = this;
        return new Scope(this, previous);
    }

    // The engine that was current when this one was made (a host disposed hands back to it); weak, so
    // a loop that makes hosts without disposing them does not keep every earlier engine alive.
    private readonly WeakReference<Engine>? _previous;

    /// <summary>The managed id of the thread that made the engine and runs its frames: the only thread that may create scene objects.</summary>
    public int MainThreadId { get; }

    /// <summary>Whether the caller runs on the engine's main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>True once its host was disposed.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>
    /// Ends this engine: if it is current in this flow, the engine current before it is again (when that
    /// one still runs), so a host made and disposed inside another's lifetime leaves the outer one current.
    /// </summary>
    internal void ShutDown()
    {
        IsShutDown = true;
        if (ReferenceEquals(s_current.Value, this))
        {
            var previous = this;
            while (previous._previous is { } weak && weak.TryGetTarget(out var before))
            {
                previous = before;
                if (!previous.IsShutDown)
                {
                    s_current.Value = previous;
                    return;
                }
            }

            s_current.Value = null;
        }
    }

    internal TimeState Time { get; }

    internal Lifecycle Lifecycle { get; }

    internal CoroutineScheduler Coroutines { get; }

    internal SceneSystem Scenes { get; }

    internal PhysicsWorld Physics { get; }

    internal CameraRegistry Cameras { get; }

    internal MaterialSet Materials { get; }

    internal FrameSystemList FrameSystems { get; }

    internal IInput InputDevice { get; }

    internal Random Random { get; set; }

    /// <summary>The seed the random source started from.</summary>
    public int Seed { get; }

    /// <summary>The pointer event system of this engine.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>True while the host runs a frame (scene loads then wait for the frame's end).</summary>
    internal bool InFrame { get; set; }

    internal int DisplayWidth { get; private set; }

    internal int DisplayHeight { get; private set; }

    internal Rect SafeArea { get; private set; }

    internal void SetDisplay(int width, int height, Rect? safeArea)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        DisplayWidth = width;
        DisplayHeight = height;
        SafeArea = safeArea ?? new Rect(0, 0, width, height);
        SetBottomInset(BottomInset);
    }

    /// <summary>Display pixels along the bottom edge that the game leaves to the phone (a banner ad's strip).</summary>
    internal float BottomInset { get; private set; }

    /// <summary>
    /// Where the game draws and takes taps, in display pixels (origin bottom left): the display above
    /// <see cref="BottomInset"/>, keeping the display's shape (scaled down and centred, with margins at
    /// the sides), so every layout decision, camera fit and composition stays as on the whole display.
    /// </summary>
    internal Rect GameArea { get; private set; }

    /// <summary>True while a bottom strip is reserved and the game area is smaller than the display.</summary>
    internal bool HasInset => BottomInset > 0f;

    /// <summary>Reserves <paramref name="pixels"/> of the display's bottom for the phone (0 gives the game the whole display again).</summary>
    internal void SetBottomInset(float pixels)
    {
        // At most half the display: a strip that large is a mistake, and the game must stay playable.
        var inset = float.IsFinite(pixels) ? Math.Clamp(pixels, 0f, DisplayHeight * 0.5f) : 0f;
        BottomInset = inset;
        var scale = (DisplayHeight - inset) / DisplayHeight;
        var width = DisplayWidth * scale;
        GameArea = new Rect((DisplayWidth - width) * 0.5f, inset, width, DisplayHeight - inset);
    }

    /// <summary>The game area in draw space (origin top left, y down), as render items clip.</summary>
    internal Rect GameAreaInDrawSpace => new(GameArea.X, DisplayHeight - GameArea.YMax, GameArea.Width, GameArea.Height);

    /// <summary>The rectangle a root canvas lays out in: the whole display for the phone's own overlays, else the game area.</summary>
    internal Rect AreaFor(bool fullWindow) => fullWindow ? new Rect(0f, 0f, DisplayWidth, DisplayHeight) : GameArea;

    /// <summary>Registers a subsystem to run at a stage of every frame (tweens, animators, UI layout, flowcharts).</summary>
    public void AddFrameSystem(FrameStage stage, IFrameSystem system, int order = 0) => FrameSystems.Add(stage, system, order);

    public void RemoveFrameSystem(IFrameSystem system) => FrameSystems.Remove(system);

    /// <summary>A per-engine service (one instance per engine), created on first use.</summary>
    public T GetOrAddService<T>(Func<Engine, T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var service = create(this);
        _services[typeof(T)] = service;
        return service;
    }

    public T? GetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>
    /// Like <see cref="GetOrAddService{T}"/>, but safe when several threads ask at once: exactly one
    /// instance is created. For services that other threads reach (the framework's singletons).
    /// </summary>
    public T GetOrAddSharedService<T>(Func<Engine, T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        lock (_sharedGate)
        {
            return GetOrAddService(create);
        }
    }

    /// <summary>The scope of <see cref="MakeCurrent"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly Engine? _engine;
        private readonly Engine? _previous;

        internal Scope(Engine engine, Engine? previous) => (_engine, _previous) = (engine, previous);

        public void Dispose()
        {
            if (_engine is not null && ReferenceEquals(s_current.Value, _engine))
            {
                s_current.Value = _previous;
            }
        }
    }
}
