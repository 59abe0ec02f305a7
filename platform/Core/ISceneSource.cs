namespace KnottyDays.Platform.Core;

/// <summary>
/// Something that can build scenes by name: the scene file loader, or code-built scenes. Register one
/// with <see cref="SceneManager.AddSource"/>; sources are asked in the order they were added, after
/// the builders registered with <see cref="SceneManager.Register"/>.
/// </summary>
public interface ISceneSource
{
    bool HasScene(string name);

    /// <summary>Fills <paramref name="scene"/> (the active scene, inside a construction scope).</summary>
    void Build(string name, Scene scene);
}
