/*
 * Stateless adapter that hands scene lookup and building to SceneLoader.
 */
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Serialization;

/// <summary>Scenes from scene files: <c>LoadSceneAsync("Game")</c> builds <c>Scenes/Game.scene.yaml</c>.</summary>
public sealed class SceneFileSource : ISceneSource
{
    public static SceneFileSource Instance { get; } = new();

    public bool HasScene(string name) => SceneLoader.SceneExists(name);

    /// <summary>
    /// The loader's null for a missing file is dropped here, so check HasScene first.
    /// </summary>
    public void Build(string name, Scene scene) => SceneLoader.LoadSceneObjects(name, objectName => new SceneObject(objectName));
}
