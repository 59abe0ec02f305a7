namespace KnottyDays.Platform.Core;

/// <summary>A scene built by code under one name (the engine's sample scenes, a tool's test scene).</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Action<Scene> _build;

    public CodeSceneSource(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public bool HasScene(string name) => string.Equals(name, Name, StringComparison.Ordinal);

    public void Build(string name, Scene scene) => _build(scene);
}
