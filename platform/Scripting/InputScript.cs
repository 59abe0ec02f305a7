using System.Globalization;
using System.Text;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Scripting;

/// <summary>
/// A recorded or hand-written session: one step a line, <c>#</c> starts a comment, double quotes keep
/// spaces inside a name (docs/input-script.md).
/// <code>
/// wait 0.5                 # seconds of game time
/// tap 540 960              # logical display pixels, origin top left
/// tap @Button              # centre of the active object named Button
/// drag 100 200 600 200 0.4 # from, to, seconds
/// drag @Key @Door 0.5
/// hold @Lamp 1.2           # press, stay, release (a long press)
/// key Escape
/// screenshot after-tap.png
/// quit
/// </code>
/// </summary>
public sealed class InputScript
{
    private static readonly byte[] s_utf8Bom = [0xEF, 0xBB, 0xBF];

    private InputScript(string source, IReadOnlyList<InputScriptStep> steps)
    {
        Source = source;
        Steps = steps;
    }

    /// <summary>Where the script came from (its file name), used in messages.</summary>
    public string Source { get; }

    public IReadOnlyList<InputScriptStep> Steps { get; }

    /// <summary>The largest script file read: far more than hours of recorded play.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// Reads a script file (UTF-8): a regular file of at most <see cref="MaxFileBytes"/>. Unreadable
    /// files, bad lines and screenshot steps that would write outside the script's folder (see
    /// <see cref="InputScriptPlayer.ResolveOutputFile"/>) throw <see cref="InputScriptException"/>,
    /// so a script from someone else is refused before anything runs.
    /// </summary>
    public static InputScript Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            var bytes = UserFile.ReadAll(path, MaxFileBytes);
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes.AsSpan().StartsWith(s_utf8Bom) ? bytes.AsSpan(s_utf8Bom.Length) : bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {e.Message}", e);
        }

        var script = Parse(text, path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        foreach (var step in script.Steps)
        {
            if (step.Kind == InputScriptStepKind.Screenshot && InputScriptPlayer.ResolveOutputFile(folder, step.File!) is null)
            {
                throw new InputScriptException(path, step.Line, $"screenshot \"{step.File}\" refused: {InputScriptPlayer.ScreenshotRule}");
            }
        }

        return script;
    }

    /// <summary>Reads a script from text; a bad line throws <see cref="InputScriptException"/> naming the line.</summary>
    public static InputScript Parse(string text, string source = "script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<InputScriptStep>();
        var lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var hash = rawLine.IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? rawLine[..hash] : rawLine).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            steps.Add(ParseStep(Words(line, lineNumber, source), lineNumber, source));
        }

        return new InputScript(source, steps);
    }

    /// <summary>Splits a line at spaces; double quotes keep spaces in a word (<c>tap @"Main Camera"</c>).</summary>
    private static string[] Words(string line, int lineNumber, string source)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        var quoted = false;
        var any = false;
        foreach (var c in line)
        {
            if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    any = false;
                }
            }
            else
            {
                word.Append(c);
                any = true;
            }
        }

        if (quoted)
        {
            throw new InputScriptException(source, lineNumber, "a quote is not closed");
        }

        if (any)
        {
            words.Add(word.ToString());
        }

        return [.. words];
    }

    private static InputScriptStep ParseStep(string[] w, int line, string source)
    {
        InputScriptException Bad(string message) => new(source, line, message);

        double Seconds(string word)
        {
            if (!double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
            {
                throw Bad($"\"{word}\" is not a number of seconds (0 or more)");
            }

            return s;
        }

        float Coordinate(string word) =>
            float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v
                : throw Bad($"\"{word}\" is not a coordinate");

        InputScriptPoint Target(string word) =>
            word.Length > 1 ? InputScriptPoint.Object(word[1..]) : throw Bad("\"@\" needs an object name");

        void Count(int expected, string usage)
        {
            if (w.Length != expected)
            {
                throw Bad($"expected \"{usage}\"");
            }
        }

        var verb = w[0].ToLowerInvariant();
        switch (verb)
        {
            case "wait" when w.Length == 3 && w[1].StartsWith('@'):
                return new InputScriptStep(line, InputScriptStepKind.Wait) { From = Target(w[1]), Seconds = Seconds(w[2]) };
            case "wait":
                Count(w.Length == 2 && w[1].StartsWith('@') ? 3 : 2, "wait SECONDS\" or \"wait @Name SECONDS");
                return new InputScriptStep(line, InputScriptStepKind.Wait) { Seconds = Seconds(w[1]) };
            case "tap" when w.Length == 2 && w[1].StartsWith('@'):
                return new InputScriptStep(line, InputScriptStepKind.Tap) { From = Target(w[1]) };
            case "tap":
                Count(3, "tap X Y\" or \"tap @Name");
                return new InputScriptStep(line, InputScriptStepKind.Tap) { From = InputScriptPoint.At(Coordinate(w[1]), Coordinate(w[2])) };
            case "drag" when w.Length == 4 && w[1].StartsWith('@') && w[2].StartsWith('@'):
                return new InputScriptStep(line, InputScriptStepKind.Drag) { From = Target(w[1]), To = Target(w[2]), Seconds = Seconds(w[3]) };
            case "drag":
                Count(6, "drag X1 Y1 X2 Y2 SECONDS\" or \"drag @From @To SECONDS");
                return new InputScriptStep(line, InputScriptStepKind.Drag)
                {
                    From = InputScriptPoint.At(Coordinate(w[1]), Coordinate(w[2])),
                    To = InputScriptPoint.At(Coordinate(w[3]), Coordinate(w[4])),
                    Seconds = Seconds(w[5]),
                };
            case "hold" when w.Length == 3 && w[1].StartsWith('@'):
                return new InputScriptStep(line, InputScriptStepKind.Drag) { From = Target(w[1]), To = Target(w[1]), Seconds = Seconds(w[2]) };
            case "hold":
                Count(4, "hold X Y SECONDS\" or \"hold @Name SECONDS");
                var at = InputScriptPoint.At(Coordinate(w[1]), Coordinate(w[2]));
                return new InputScriptStep(line, InputScriptStepKind.Drag) { From = at, To = at, Seconds = Seconds(w[3]) };
            case "key":
                Count(2, "key NAME");
                return new InputScriptStep(line, InputScriptStepKind.Key) { Key = KeyNamed(w[1]) ?? throw Bad($"unknown key \"{w[1]}\"") };
            case "screenshot":
                Count(2, "screenshot FILE");
                return new InputScriptStep(line, InputScriptStepKind.Screenshot) { File = w[1] };
            case "quit":
                Count(1, "quit");
                return new InputScriptStep(line, InputScriptStepKind.Quit);
            default:
                throw Bad($"unknown step \"{w[0]}\" (wait, tap, drag, hold, key, screenshot, quit)");
        }
    }

    /// <summary>A key by name, ignoring case: the names of <see cref="Key"/>, plus "Back" (Escape), "Return" and single letters and digits.</summary>
    public static Key? KeyNamed(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            return Key.Digit0 + (name[0] - '0');
        }

        if (name.Equals("back", StringComparison.OrdinalIgnoreCase) || name.Equals("esc", StringComparison.OrdinalIgnoreCase))
        {
            return Key.Escape;
        }

        if (name.Equals("return", StringComparison.OrdinalIgnoreCase))
        {
            return Key.Enter;
        }

        return Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key) && !char.IsAsciiDigit(name[0]) ? key : null;
    }
}
