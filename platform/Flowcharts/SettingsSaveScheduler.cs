using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Writes the settings store after Save Variable commands without writing a file on every frame: a
/// save asked for is done at the end of the frame, at most once every <see cref="MinimumInterval"/>
/// seconds of real time (a volume slider dragged across saves a few times, not sixty times a second).
/// The desktop also saves when the game quits, so nothing asked for is lost.
/// </summary>
internal sealed class SettingsSaveScheduler : IFrameSystem
{
    public const double MinimumInterval = 0.5;

    private bool _pending;
    private double _lastSave = double.NegativeInfinity;

    private SettingsSaveScheduler(Engine engine) => engine.AddFrameSystem(FrameStage.EndOfFrame, this);

    public static SettingsSaveScheduler Current => Engine.Current.GetOrAddService(static e => new SettingsSaveScheduler(e));

    public void Request() => _pending = true;

    public void RunFrame(FrameStage stage, FrameContext context)
    {
        if (!_pending)
        {
            return;
        }

        var now = GameTime.RealtimeSinceStartup;
        if (now - _lastSave < MinimumInterval)
        {
            return;
        }

        _pending = false;
        _lastSave = now;
        if (!SettingsStore.Current.Save())
        {
            Log.Error("Saving the settings after Save Variable failed; they are saved again on the next change or when the game quits.");
        }
    }
}
