namespace KnottyDays.Platform.Core;

/// <summary>The running engine's scenes: the active one, loading by name, and where scenes come from.</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => Engine.Current.Scenes;

    public static Scene ActiveScene => Scenes.Active;

    /// <summary>Asks for a switch to the named scene at the end of this frame.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, Action<SceneLoadOperation>? onCompleted = null)
    {
        var op = Scenes.RequestLoad(name);
        if (onCompleted is not null)
        {
            op.Completed += onCompleted;
        }

        return op;
    }

    /// <summary>Switches scene: at the end of the frame when called inside one, at once otherwise.</summary>
    public static void LoadScene(string name) => Scenes.LoadScene(name);

    /// <summary>Registers a code-built scene.</summary>
    public static void Register(string name, Action<Scene> build) => Scenes.Register(name, build);

    /// <summary>Adds a source of scenes (for example the scene file loader).</summary>
    public static void AddSource(ISceneSource source) => Scenes.AddSource(source);

    public static bool HasScene(string name) => Scenes.HasScene(name);

    /// <summary>Raised after a scene was built and became active.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }
}
