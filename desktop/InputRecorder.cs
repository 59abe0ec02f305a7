using System.Globalization;
using System.Numerics;
using System.Text;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Desktop;

/// <summary>
/// Writes what the player does in the window as an input script (--record), so a bug report can carry
/// the session and anyone can replay it with --script: short presses that stay in place become taps,
/// long ones holds, presses that move become drags from where they started to where they ended, keys
/// become key steps, and the game time between them becomes waits. Each step is written (and flushed) as it happens.
/// </summary>
internal sealed class InputRecorder : IDisposable
{
    /// <summary>A press that moves less than this (logical pixels) is a tap or a hold.</summary>
    public const float TapDistance = 10f;

    /// <summary>A press held in place longer than this is a hold (a long press), not a tap.</summary>
    public const double HoldSeconds = 0.3;

    private static readonly Key[] s_keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    private readonly TextWriter _writer;
    private double _idle;
    private bool _down;
    private Vector2 _from;
    private Vector2 _to;
    private double _held;

    public InputRecorder(TextWriter writer, string header)
    {
        _writer = writer ?? throw new ArgumentNullException(nameof(writer));
        foreach (var line in header.Split('\n'))
        {
            _writer.WriteLine("# " + line);
        }

        _writer.Flush();
    }

    /// <summary>Opens the file to record to; null (with an error logged) when it cannot be written.</summary>
    public static InputRecorder? Open(string path, string header)
    {
        try
        {
            var writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
            return new InputRecorder(writer, header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot record to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Takes in one frame: its pointer events and keys, and the game time it lasted.</summary>
    public void Observe(IInput input, float frameSeconds, int displayHeight)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (var i = 0; i < input.PointerEventCount; i++)
        {
            var e = input.GetPointerEvent(i);
            // Recorded as a script gives its points: in the game on the whole display, origin top left.
            var game = Engine.HasCurrent ? Display.ToWholeDisplay(e.Position) : e.Position;
            var point = new Vector2(game.X, displayHeight - game.Y);
            switch (e.Kind)
            {
                case PointerInputKind.Down:
                    FlushWait();
                    (_down, _from, _to, _held) = (true, point, point, 0);
                    break;
                case PointerInputKind.Move when _down:
                    _to = point;
                    break;
                case PointerInputKind.Up when _down:
                    _down = false;
                    _to = point;
                    var still = Vector2.Distance(_from, _to) < TapDistance;
                    Write(still && _held < HoldSeconds
                        ? string.Create(CultureInfo.InvariantCulture, $"tap {_from.X:0} {_from.Y:0}")
                        : still
                            ? string.Create(CultureInfo.InvariantCulture, $"hold {_from.X:0} {_from.Y:0} {_held:0.###}")
                            : string.Create(CultureInfo.InvariantCulture, $"drag {_from.X:0} {_from.Y:0} {_to.X:0} {_to.Y:0} {_held:0.###}"));
                    break;
            }
        }

        foreach (var key in s_keys)
        {
            if (input.WasKeyPressed(key))
            {
                FlushWait();
                Write("key " + key);
            }
        }

        if (_down)
        {
            _held += frameSeconds;
        }
        else
        {
            _idle += frameSeconds;
        }
    }

    public void Dispose()
    {
        Write("quit");
        _writer.Dispose();
    }

    private void FlushWait()
    {
        if (_idle >= 0.001)
        {
            Write(string.Create(CultureInfo.InvariantCulture, $"wait {_idle:0.###}"));
        }

        _idle = 0;
    }

    private void Write(string line)
    {
        _writer.WriteLine(line);
        _writer.Flush();
    }
}
