/*
 * Covers the toast helper on both its paths and the type lookup by simple name. The toast tests
 * swap the static JavaRegistry.Current before calling ShowToast, since the call takes no registry
 * of its own. One registry can show toasts and the other is left empty.
 */
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
using Orvo;

namespace KnottyDays.Framework.Tests.Utils;

public sealed class SceneToolTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ShowToast_shows_a_long_toast_through_the_android_classes()
    {
        var toasts = new Toasts();
        JavaRegistry.Current = JavaRegistry.CreateDesktop(toasts);

        SceneTool.ShowToast("视频播放失败");

        Assert.True(toasts.TryGetVisible(out var text, out _));
        Assert.Equal("视频播放失败", text);
        // Stops a hundredth of a second before the end, so a toast given any clearly shorter
        // duration would already be gone.
        toasts.Update(Toasts.LongSeconds - 0.01f);
        Assert.True(toasts.TryGetVisible(out _, out _), "a long toast lasts 3.5 s");
    }

    [Fact]
    public void ShowToast_without_the_android_classes_logs_instead_of_throwing()
    {
        JavaRegistry.Current = new JavaRegistry();
        using var log = Log.Capture();

        SceneTool.ShowToast("x");

        // Assert.Single also demands exactly one error, so a failure logged twice would not pass.
        Assert.StartsWith("ShowToast failed: ", Assert.Single(log.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("OVEventManager", typeof(OVEventManager))]
    [InlineData("JavaRegistry", typeof(JavaRegistry))]
    [InlineData("NoSuchTypeAnywhere", null)]
    [InlineData("", null)]
    public void GetTypeByName_finds_a_loaded_type_by_simple_name(string name, Type? expected) =>
        Assert.Equal(expected, SceneTool.GetTypeByName(name));
}
