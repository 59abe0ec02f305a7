/*
 * Runs the ahead-of-time compilation over the real game and platform assemblies and compares its
 * count with the list of methods it was meant to cover.
 */
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Desktop.Tests;

public class JitWarmUpTests
{
    [Fact]
    public async Task The_game_s_code_is_compiled_ahead_without_a_failure_interface_code_first()
    {
        using var log = Log.Capture();
        var assemblies = new[] { typeof(KnottyDays.Game.GameFacade).Assembly, typeof(KnottyDays.Platform.Hosting.GameHost).Assembly };

        var compiled = await JitWarmUp.Start(assemblies).WaitAsync(TimeSpan.FromMinutes(2));

        var methods = JitWarmUp.MethodsOf(assemblies).ToList();
        // Equal counts mean no method was skipped.
        Assert.Equal(methods.Count, compiled);
        Assert.True(compiled > 3000, $"only {compiled} methods");
        Assert.StartsWith("KnottyDays.Platform.UI", methods[0].DeclaringType!.Namespace, StringComparison.Ordinal);
        // Open generic methods lack concrete types and abstract ones have no body, so neither can
        // be compiled ahead.
        Assert.DoesNotContain(methods, m => m.ContainsGenericParameters || m.IsAbstract);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
