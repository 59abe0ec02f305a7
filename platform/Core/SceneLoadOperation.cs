using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Core;

/// <summary>
/// A scene load in progress. The switch happens at the end of the frame in which the load was asked
/// for; yield the operation from a timed sequence to wait for it.
/// </summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 until the switch, 1 once done.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>False when no scene of that name exists (an error was logged).</summary>
    public bool Succeeded { get; private set; }

    public Scene? Scene { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once when the load ends; a handler added after that runs at once.</summary>
    public event Action<SceneLoadOperation>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    internal void Finish(Scene? scene)
    {
        Scene = scene;
        Succeeded = scene is not null;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
        {
            return;
        }

        try
        {
            handlers(this);
        }
        catch (Exception e)
        {
            Log.Error($"Scene load completion handler for '{SceneName}' failed: {e}");
        }
    }
}
