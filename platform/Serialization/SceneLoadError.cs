namespace KnottyDays.Platform.Serialization;

/// <summary>
/// One problem found in a scene or prefab file: where it is (file, line, object path) and what is
/// wrong. Warnings (a missing asset) leave the field empty; errors skip the broken field or
/// component. Neither stops the rest of the file from loading.
/// </summary>
public sealed record SceneLoadError(string File, int Line, string ObjectPath, string Message, bool IsWarning = false)
{
    /// <summary>"Prefabs/Levels/Level1.prefab.yaml:12: Level1/Drawer/Door: unknown component class 'SpriteRendrer'".</summary>
    public override string ToString() =>
        ObjectPath.Length == 0 ? $"{File}:{Line}: {Message}" : $"{File}:{Line}: {ObjectPath}: {Message}";
}
