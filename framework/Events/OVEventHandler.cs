namespace Orvo;

/// <summary>An event callback: the tag that was fired and the arguments the firing carries.</summary>
public delegate void OVEventHandler(string tag, object?[] args);
