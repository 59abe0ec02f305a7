/*
 * Holds the block until a game-time deadline. Execute records the current frame and the deadline
 * without continuing; OnExecutingUpdate then checks both and calls Continue.
 */
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Waits a number of seconds of game time (0 waits for the next frame).</summary>
[CommandInfo("Flow", "Wait", "Waits the given number of seconds of game time before the block goes on; 0 waits one frame.")]
public sealed class Wait : Command
{
    /// <summary>Seconds to wait.</summary>
    public FloatData _duration = new(1f);

    [NonSerialized]
    private double _until;

    [NonSerialized]
    private int _startFrame;

    public override void Execute()
    {
        _startFrame = GameTime.FrameCount;
        // A negative duration counts as 0.
        _until = GameTime.TimeAsDouble + Math.Max(_duration.Value, 0f);
    }

    protected internal override void OnExecutingUpdate()
    {
        // The frame test keeps a wait of 0 from ending in the frame it started; the 1e-6 absorbs
        // rounding in the summed times.
        if (GameTime.FrameCount > _startFrame && GameTime.TimeAsDouble >= _until - 1e-6)
        {
            Continue();
        }
    }

    public override string GetSummary() => _duration.ToString() + " seconds";
}
