using System.Reflection;

namespace KnottyDays.Game.Tests.ui;

/// <summary>
/// Forgets the facade of an earlier test's engine: the facade keeps its instance in a static field,
/// and an engine that is dropped without destroying its objects leaves it behind.
/// </summary>
internal static class StaleFacade
{
    public static void Forget() =>
        typeof(GameFacade).GetField("_instance", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);
}
