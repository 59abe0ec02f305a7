/*
 * Feeds made-up pointer and key input to InputRecorder and compares the script it writes, both as
 * text and after parsing it with InputScript. Each frame first lets the input take up the queued
 * events and then shows it to the recorder with the frame's length.
 */
using System.Numerics;
using KnottyDays.Desktop;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Scripting;
namespace KnottyDays.Desktop.Tests;

public class InputRecorderTests
{
    /// <summary>
    /// Used to flip y between the two origins: script point (500, 900) is screen point (500, 1020).
    /// </summary>
    private const int Height = 1920;

    /// <summary>Screen point (origin bottom left) of a script point (origin top left).</summary>
    private static Vector2 S(float x, float y) => new(x, Height - y);

    [Fact]
    public void A_session_is_written_as_a_script_that_reads_back_step_for_step()
    {
        var input = new HeadlessInput();
        var text = new StringWriter();
        var recorder = new InputRecorder(text, "Recorded for a test.\nReplay: --script s.txt --seed 5");
        void Frame(float seconds = 1f / 60f)
        {
            input.BeginFrame();
            recorder.Observe(input, seconds, Height);
        }

        Frame(0.5f);
        input.PointerMove(S(500, 900));
        input.PointerDown(S(500, 900));
        Frame();
        input.PointerMove(S(504, 903)); // a little wobble is still a tap
        input.PointerUp(S(504, 903));
        Frame(0.25f);
        // The drag lasts 0.1 + 0.1 = 0.2 seconds. The frame that sees the release counts toward
        // the next wait, hence the "wait 0.017" after it, which is 1/60 rounded.
        input.PointerDown(S(100, 200));
        Frame(0.1f);
        input.PointerMove(S(300, 400));
        Frame(0.1f);
        input.PointerMove(S(600, 800));
        input.PointerUp(S(600, 800));
        Frame();
        input.PointerDown(S(700, 700));
        // Pressed for 0.4 seconds and moved by a single pixel, so it is written as a hold and not
        // as a tap or drag.
        Frame(0.2f);
        Frame(0.2f);
        input.PointerUp(S(701, 700));
        Frame();
        input.PressKey(Key.Escape);
        input.ReleaseKey(Key.Escape);
        Frame();
        // Comes before the text is read, so that the script is complete, down to its closing quit.
        recorder.Dispose();

        var script = InputScript.Parse(text.ToString());
        Assert.StartsWith("# Recorded for a test.\n# Replay: --script s.txt --seed 5\n", text.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
        Assert.Equal(
            ["wait 0.5", "tap 500 900", "wait 0.25", "drag 100 200 600 800 0.2", "wait 0.017", "hold 700 700 0.4", "wait 0.017", "key Escape", "quit"],
            text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith('#')));
        // The hold has no kind of its own: it reads back as a drag, the sixth step here.
        Assert.Equal(
            [InputScriptStepKind.Wait, InputScriptStepKind.Tap, InputScriptStepKind.Wait, InputScriptStepKind.Drag, InputScriptStepKind.Wait, InputScriptStepKind.Drag, InputScriptStepKind.Wait, InputScriptStepKind.Key, InputScriptStepKind.Quit],
            script.Steps.Select(s => s.Kind));
    }
}
