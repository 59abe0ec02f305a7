using KnottyDays.Platform;

namespace KnottyDays.Game;

/// <summary>The central controller of the game scene, on the canvas object "UICanvas".</summary>
public sealed class GameFacade : Behaviour
{
    private static GameFacade? _instance;

    public static GameFacade Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = SceneObject.Find("UICanvas")?.GetComponent<GameFacade>();
            }

            return _instance!;
        }
    }

    protected override void OnCreate() => GameTime.TargetFrameRate = 60;
}
