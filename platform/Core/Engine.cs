using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Core;

/// <summary>
/// The state of one running game: scenes, clock, frame lists and subsystems. Game code reaches the
/// current engine implicitly through static facades (<see cref="GameTime"/>, <see cref="SceneObject.Find"/>,
/// <see cref="Camera.Main"/>, <see cref="Display"/>, <see cref="GameRandom"/>, <see cref="Input"/>).
/// Creating a host makes its engine current and replaces the previous one, so each test can start fresh.
/// </summary>
public sealed class Engine
{
    private static Engine? s_current;

    private readonly Dictionary<Type, object> _services = [];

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
        SetDisplay(displayWidth, displayHeight, null);
        s_current = this;
    }

    /// <summary>The engine of the host created last.</summary>
    public static Engine Current => s_current ?? throw new InvalidOperationException("No engine is running: create a GameHost (or a HeadlessHost) first.");

    public static bool HasCurrent => s_current is not null;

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
    }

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
}
