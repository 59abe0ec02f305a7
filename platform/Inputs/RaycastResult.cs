using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Inputs;

/// <summary>One object under the pointer, as found by a raycaster.</summary>
public readonly record struct RaycastResult(SceneObject? Object, Vector3 WorldPosition, IRaycaster? Module, int SortingLayer = 0, int SortingOrder = 0)
{
    public bool IsValid => Object is not null && !Object.IsDestroyed;
}
