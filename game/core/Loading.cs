using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>The loader scene's one job: load the game scene by name.</summary>
public sealed class Loading : Behaviour
{
    public string sceneName = "Game";

    protected override void OnStart() => SceneManager.LoadSceneAsync(sceneName);
}
