using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Scripting;

/// <summary>
/// Plays an <see cref="InputScript"/> into a <see cref="HeadlessInput"/>, frame by frame, the same way
/// in the window and headless. The driver calls <see cref="BeforeFrame"/> before each frame and
/// <see cref="AfterFrame"/> after it (<see cref="Run"/> does this for a <see cref="HeadlessHost"/>).
/// <list type="bullet">
/// <item>wait: until that much game time has passed;</item>
/// <item>tap: pointer down in one frame, up two frames later (so it registers as a click);</item>
/// <item>drag: down, then one move a frame along the straight line for the given game seconds, then up in the next frame;</item>
/// <item>key: pressed for one frame;</item>
/// <item>screenshot: handed to <see cref="ScreenshotHandler"/>; the picture is of the frame that follows, which the step lasts (the next step's input comes after it);</item>
/// <item>quit: sets <see cref="QuitRequested"/> and ends the script.</item>
/// </list>
/// Named objects are looked up when their step starts; a missing one fails the script
/// (<see cref="Error"/> names the line).
/// </summary>
public sealed class InputScriptPlayer
{
    private const int TapFrames = 3;

    private readonly HeadlessInput _input;
    private int _index;
    private int _stepFrame;
    private double _elapsed;
    private Vector2 _from;
    private Vector2 _to;
    private bool _released;
    private bool _moveFinished;

    public InputScriptPlayer(InputScript script, HeadlessInput input)
    {
        Script = script ?? throw new ArgumentNullException(nameof(script));
        _input = input ?? throw new ArgumentNullException(nameof(input));
    }

    public InputScript Script { get; }

    /// <summary>Takes the screenshot file name as the script wrote it; null: screenshots are skipped with a warning (headless).</summary>
    public Action<InputScriptStep>? ScreenshotHandler { get; set; }

    /// <summary>True once every step ran, the script quit, or it failed.</summary>
    public bool IsFinished { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Why the script failed ("file:line: ..."), or null.</summary>
    public string? Error { get; private set; }

    public bool Failed => Error is not null;

    /// <summary>The line of the step being played (0 when finished).</summary>
    public int CurrentLine => !IsFinished && _index < Script.Steps.Count ? Script.Steps[_index].Line : 0;

    /// <summary>Feeds this frame's input. Call before the host runs the frame.</summary>
    public void BeforeFrame()
    {
        while (!IsFinished)
        {
            if (_index >= Script.Steps.Count)
            {
                IsFinished = true;
                return;
            }

            var step = Script.Steps[_index];
            if (_stepFrame == 0 && !Begin(step))
            {
                return;
            }

            switch (step.Kind)
            {
                case InputScriptStepKind.Wait when step.From.ObjectName is { } name:
                    // Until the object is there: a script keeps time with what the game does, whatever
                    // the loading took (a fast mini-game cannot leave that to a fixed wait).
                    if (SeenObjects.Find(name) is not null)
                    {
                        Next();
                        continue;
                    }

                    if (_elapsed >= step.Seconds - 1e-6)
                    {
                        Fail(step, $"no active object named \"{name}\" within {step.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
                    }

                    return;
                case InputScriptStepKind.Wait:
                    if (step.Seconds <= 0)
                    {
                        Next();
                        continue;
                    }

                    return;
                case InputScriptStepKind.Tap:
                    if (_stepFrame == 0)
                    {
                        _input.PointerDown(_from);
                    }
                    else if (_stepFrame == TapFrames - 1)
                    {
                        _input.PointerUp(_from);
                    }

                    return;
                case InputScriptStepKind.Drag:
                    FeedDrag(step);
                    return;
                case InputScriptStepKind.Key:
                    _input.PressKey(step.Key);
                    _input.ReleaseKey(step.Key);
                    return;
                case InputScriptStepKind.Screenshot:
                    if (ScreenshotHandler is { } handler)
                    {
                        handler(step);
                    }
                    else
                    {
                        Log.Warning(PrintableText.Escape($"{Script.Source}:{step.Line}: screenshot {step.File} skipped: nothing is drawn without a window."));
                    }

                    // The step lasts the frame the picture is of (headless too, so both play alike):
                    // a key or tap after it came in that frame and showed in the picture before.
                    return;
                case InputScriptStepKind.Quit:
                    QuitRequested = true;
                    IsFinished = true;
                    return;
                default:
                    Next();
                    continue;
            }
        }
    }

    /// <summary>Counts the frame that just ran. Call after the host ran the frame.</summary>
    public void AfterFrame()
    {
        if (IsFinished || _index >= Script.Steps.Count)
        {
            return;
        }

        var step = Script.Steps[_index];
        _elapsed += GameTime.DeltaTime;
        _stepFrame++;
        var done = step.Kind switch
        {
            InputScriptStepKind.Wait => step.From.ObjectName is null && _elapsed >= step.Seconds - 1e-6,
            InputScriptStepKind.Tap => _stepFrame >= TapFrames,
            InputScriptStepKind.Drag => _released,
            InputScriptStepKind.Key or InputScriptStepKind.Screenshot => true,
            _ => false,
        };
        if (done)
        {
            Next();
        }
    }

    /// <summary>
    /// Plays the whole script on a headless host, one <see cref="HeadlessHost.Step"/> a frame, until it
    /// ends, quits, fails or <paramref name="maxFrames"/> frames have run. Returns the player to look at.
    /// </summary>
    public static InputScriptPlayer Run(HeadlessHost host, InputScript script, int maxFrames = 60 * 60 * 10)
    {
        ArgumentNullException.ThrowIfNull(host);
        var player = new InputScriptPlayer(script, host.HeadlessInput);
        for (var frame = 0; frame < maxFrames; frame++)
        {
            player.BeforeFrame();
            if (player.IsFinished)
            {
                break;
            }

            host.Step();
            player.AfterFrame();
        }

        return player;
    }

    /// <summary>What <see cref="ResolveOutputFile"/> accepts, in the words of an error message.</summary>
    public const string ScreenshotRule = "name a .png file inside the script's folder (no links, no \"..\", no control characters)";

    /// <summary>
    /// Where a screenshot step may write: the name taken relative to <paramref name="folder"/> (the
    /// script's own folder), a ".png" file inside it. A script may come from someone else (a bug
    /// report, with folders of its own), so absolute paths, names that climb out with "..", names
    /// with characters no path may hold and names that pass through a link (which could lead
    /// anywhere) are refused (null). Checked when the script is read and again when it writes.
    /// </summary>
    public static string? ResolveOutputFile(string folder, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0
            || name.Any(char.IsControl)
            || name.IndexOfAny(Path.GetInvalidPathChars()) >= 0
            || Path.IsPathRooted(name)
            || !name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var parts = name.Split('/', '\\');
        if (parts.Any(part => part is ".." or "." or ""))
        {
            return null;
        }

        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        var current = root;
        foreach (var part in parts)
        {
            current = Path.Combine(current, part);
            if (new FileInfo(current).LinkTarget is not null)
            {
                return null;
            }
        }

        return full;
    }

    private bool Begin(InputScriptStep step)
    {
        _elapsed = 0;
        _released = false;
        switch (step.Kind)
        {
            case InputScriptStepKind.Tap:
                return Resolve(step, step.From, out _from);
            case InputScriptStepKind.Drag:
                return Resolve(step, step.From, out _from) && Resolve(step, step.To, out _to);
            default:
                return true;
        }
    }

    private bool Resolve(InputScriptStep step, InputScriptPoint point, out Vector2 screen)
    {
        if (point.ObjectName is not { } name)
        {
            // Script coordinates have the origin at the top left; the engine's screen at the bottom left.
            // They are points of the game on the whole display, so they follow it into the game area
            // while a banner holds the bottom strip.
            screen = Display.FromWholeDisplay(new Vector2(point.Position.X, Display.Height - point.Position.Y));
            return true;
        }

        screen = default;
        var obj = SeenObjects.Find(name);
        if (obj is null)
        {
            return Fail(step, $"no active object named \"{name}\"");
        }

        if (InputScriptTargets.Current.CentreOf(obj) is not { } centre)
        {
            return Fail(step, $"object \"{name}\" has no collider, picture or UI rectangle to aim at");
        }

        screen = centre;
        return true;
    }

    private bool Fail(InputScriptStep step, string message)
    {
        // The names come from the script, which may be someone else's: escaped before they reach a terminal.
        Error = PrintableText.Escape($"{Script.Source}:{step.Line}: {message}");
        IsFinished = true;
        return false;
    }

    private void FeedDrag(InputScriptStep step)
    {
        if (_stepFrame == 0)
        {
            _input.PointerDown(_from);
            return;
        }

        var t = step.Seconds <= 0 ? 1.0 : Math.Min(1.0, _elapsed / step.Seconds);
        if (t < 1.0 - 1e-9)
        {
            _input.PointerMove(Vector2.Lerp(_from, _to, (float)t));
            return;
        }

        if (!_moveFinished)
        {
            _input.PointerMove(_to);
            _moveFinished = true;
            return;
        }

        _input.PointerUp(_to);
        _released = true;
    }

    private void Next()
    {
        _index++;
        _stepFrame = 0;
        _elapsed = 0;
        _moveFinished = false;
    }
}
