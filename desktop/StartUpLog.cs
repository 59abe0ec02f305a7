using System.Diagnostics;
using System.Globalization;
using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Desktop;

/// <summary>
/// Logs the two moments a player sees at start-up: the first frame drawn (the loader's splash) and the
/// first frame that shows the home panel. bench/startup.py reads the second line; both give the time
/// since <see cref="DesktopApp.Run"/> began and since the process started (runtime start-up included).
/// </summary>
internal sealed class StartUpLog(long started)
{
    /// <summary>The text the home panel's line starts with (the start-up benchmark waits for it).</summary>
    public const string HomePanelLine = "Home panel first drawn";

    private bool _firstFrame;
    private bool _homePanel;

    /// <summary>
    /// Called after every drawn frame; logs each moment once and then costs a flag test. True for the
    /// one frame that first showed the home panel.
    /// </summary>
    public bool AfterFrame()
    {
        if (_homePanel)
        {
            return false;
        }

        if (!_firstFrame)
        {
            _firstFrame = true;
            Write("First frame drawn");
        }

        if (HomePanelShowing())
        {
            _homePanel = true;
            Write(HomePanelLine);
        }

        return _homePanel;
    }

    private static bool HomePanelShowing() =>
        SceneSingleton<UIManager>.Current is { } ui && ui.Stack.Count > 0 && ui.Stack.First() is Home_Panel { SceneObject.ActiveInHierarchy: true };

    private void Write(string what)
    {
        using var self = Process.GetCurrentProcess();
        var sinceProcessStart = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{what} {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms after start ({sinceProcessStart:0} ms since the process started)"));
    }
}
