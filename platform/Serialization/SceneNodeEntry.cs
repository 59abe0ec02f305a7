
namespace KnottyDays.Platform.Serialization;

/// <summary>One <c>key: value</c> of a mapping in a scene file.</summary>
public readonly record struct SceneNodeEntry(string Key, int KeyLine, SceneNode Value);
