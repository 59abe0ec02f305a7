namespace KnottyDays.Platform.Serialization;

/// <summary>The three shapes of a value in a scene file.</summary>
public enum SceneNodeKind
{
    Scalar,
    Sequence,
    Mapping,
}
