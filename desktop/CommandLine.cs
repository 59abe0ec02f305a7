/*
 * Turns the argument list into a DesktopOptions object in one pass from left to right, then checks
 * the combinations that single options cannot judge. Parse splits off an inline value, refuses
 * repeats and picks the option in a switch; the small checkers below it validate the text and
 * either return it in its final form or throw OptionException. Parse catches that exception and
 * hands its message back through the error parameter, so the first mistake ends the parse and the
 * half-filled options are dropped. The class keeps no state between calls.
 */
using System.Globalization;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Java;
namespace KnottyDays.Desktop;

/// <summary>Reads the command line into <see cref="DesktopOptions"/>; every mistake becomes a one-line error.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Written by hand and not derived from the switch in Parse, so a new option or a changed
    /// default has to be entered here too. The indentation of the closing quotes is stripped from
    /// every line, which is why the text can sit indented in the source.
    /// </summary>
    public const string Usage = """
        Usage: KnottyDays [options]

          --lang CODE        device language as a culture name: zh-Hans, zh-Hant, zh, ja, ko, en, fr, ...
                             (default: the system locale from LC_ALL, LC_MESSAGES or LANG)
          --device WxH       logical display size, to emulate a phone shape (default 1080x1920)
          --window WxH       window size in screen pixels (default: the largest that fits the screen)
          --fullscreen       fill the screen (the game keeps its aspect, with bars)
          --data-dir PATH    folder for progress, settings and the log (default ~/.local/share/knotty-days)
          --scene NAME       scene to start with (default: the game's loader scene, until it
                             exists "Sample"; "DrawSample" shows texts in five languages)
          --level N          play day N directly in the game (unlocked for this run only;
                             no progress is saved), for level authors
          --resources DIR    read the game's resources from DIR (the source folder resources/,
                             so edits show without a build), for level authors
          --validate         check every scene, level and table of the resources and print each
                             problem as PATH:LINE: OBJECT: message; exit status 0 only when clean
          --headless         no window and no sound; needs --frames or --script
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG picture (window only)
          --script FILE      play an input script (see docs/input-script.md)
          --record FILE      write what you do in the window as an input script, to replay
          --seed N           seed of the game's random source, for repeatable runs
          --ads SPEC         simulated ads for this run: off, or e.g. fill=0.7,latency=1.5,
                             permission=granted|denied,video=5
          --log FILE         write the log to FILE instead of the data folder
          --stats            log frame time, draw calls and allocations every 5 s and at exit
          --page-idle-frames N  free an atlas page not drawn for N frames (default 3600)
          --page-upload-us N    time a frame may spend sending atlas pages to the GPU, in
                             microseconds (default 2500; 0 sends each page whole)
          --rgba-pages       keep atlas pages as RGBA on the GPU, uncompressed (four times the memory)
          --trace-flowchart  log every flowchart block start and stop and every command run
          --reset-progress   start over: progress and settings files are moved aside into a dated
                             folder inside the data folder (nothing is deleted), then the game starts
          --version          print the game's name and version
          --help             show this text

        Keys in the window: F11 or Alt+Enter fullscreen and back; Escape is the phone's back key;
        Enter or Space answers a tutorial or dialog; Left and Right move between the screens of a
        day; M mutes and unmutes; F5 reads the day in play again from its file (not while a dialog
        or a full-window panel is up). The window's size, place and fullscreen choice are remembered.

        Each option may be given once. Exit status: 0 done, 1 the input script failed, a
        screenshot could not be saved or the window could not open, 2 bad command line (unknown
        or repeated option, bad value, unknown scene, unreadable script, unusable data folder).
        """;

    /// <summary>Parses the arguments; on a mistake returns null and sets <paramref name="error"/> to one line.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Options that are not given keep the defaults of DesktopOptions; the checks after the
        // loop read a null Frames, Script, Record or Screenshot as "not given".
        var o = new DesktopOptions();
        // Holds the option names met so far, without their values, so --seed=1 followed by --seed
        // 2 counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first equals sign only, so --ads=fill=0.7,video=5 becomes the option
            // --ads with the value fill=0.7,video=5. The position must be above 2 so that at least
            // one character of a name follows the dashes; --=x stays whole and ends as an unknown
            // option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Called only from the cases that take a value, so a plain switch never swallows the
            // argument after it. It reads arg after the split, so its error names the option
            // without the value.
            string Value()
            {
                if (inlineValue is not null)
                {
                    return inlineValue;
                }

                // A following argument that starts with two dashes is taken as the next option:
                // --data-dir --headless reports a missing value. One dash is let through, which
                // --seed -5 needs, and the inline form --log=--x gets round the rule.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new OptionException($"{arg} needs a value");
                }

                // Advances the loop's own counter, which this local function captures, so the loop
                // does not read the value again as an argument.
                return args[++i];
            }

            try
            {
                // Folds -h into --help so that the two together count as a repeat. An argument
                // without a leading dash skips the test and falls to the default case, which
                // reports it as unexpected.
                if (arg.StartsWith('-') && !seen.Add(arg is "-h" ? "--help" : arg))
                {
                    throw new OptionException($"{Shown(arg)} is given twice; give it once");
                }

                switch (arg)
                {
                    case "--help" or "-h":
                        o.Help = true;
                        break;
                    case "--lang":
                        o.Language = Language(Value(), arg);
                        break;
                    case "--device":
                        (o.DeviceWidth, o.DeviceHeight) = Size(Value(), arg, 100, 8192);
                        break;
                    case "--window":
                        o.WindowSize = Size(Value(), arg, 100, 16384);
                        break;
                    case "--fullscreen":
                        o.Fullscreen = true;
                        break;
                    case "--data-dir":
                        o.DataDir = Text(Value(), arg);
                        break;
                    case "--scene":
                        o.Scene = Text(Value(), arg);
                        break;
                    case "--level":
                        o.Level = Integer(Value(), arg, 1, 9999);
                        break;
                    case "--resources":
                        // The path is stored in full form, so a later change of the working
                        // directory does not alter its meaning.
                        o.ResourcesRoot = ResourcesFolder(Value(), arg);
                        break;
                    case "--validate":
                        o.Validate = true;
                        break;
                    case "--headless":
                        o.Headless = true;
                        break;
                    case "--frames":
                        o.Frames = Integer(Value(), arg, 1, int.MaxValue);
                        break;
                    case "--page-idle-frames":
                        o.PageIdleFrames = Integer(Value(), arg, 1, int.MaxValue);
                        break;
                    case "--page-upload-us":
                        // Zero is a valid setting here, unlike for the other counts; the upper end
                        // is one second.
                        o.PageUploadMicroseconds = Integer(Value(), arg, 0, 1_000_000);
                        break;
                    case "--rgba-pages":
                        o.RgbaPages = true;
                        break;
                    case "--screenshot":
                        o.Screenshot = PngFile(Value(), arg);
                        break;
                    case "--script":
                        // Only emptiness is checked at this point; the file is not opened during
                        // the parse.
                        o.Script = Text(Value(), arg);
                        break;
                    case "--record":
                        o.Record = Text(Value(), arg);
                        break;
                    case "--seed":
                        o.Seed = Integer(Value(), arg, int.MinValue, int.MaxValue);
                        break;
                    case "--ads":
                        o.Ads = Ads(Value(), arg);
                        break;
                    case "--log":
                        o.LogFile = Text(Value(), arg);
                        break;
                    case "--stats":
                        o.Stats = true;
                        break;
                    case "--trace-flowchart":
                        o.TraceFlowchart = true;
                        break;
                    case "--reset-progress":
                        o.ResetProgress = true;
                        break;
                    case "--version":
                        o.Version = true;
                        break;
                    default:
                        throw new OptionException(arg.StartsWith('-') ? $"unknown option {Shown(arg)}" : $"unexpected argument \"{Shown(arg)}\"");
                }

                // The names joined by "or" form a single pattern, so the test for an inline value
                // applies to the whole list. It runs after the switch: --stats=1 first sets Stats
                // and then fails, which does no harm because the options object is discarded. An
                // empty value, as in --stats=, is refused as well, since it is not null.
                if (inlineValue is not null && arg is "--help" or "-h" or "--fullscreen" or "--validate" or "--headless" or "--stats" or "--trace-flowchart" or "--reset-progress" or "--version")
                {
                    throw new OptionException($"{arg} takes no value");
                }
            }
            catch (OptionException e)
            {
                error = e.Message + " (see --help)";
                return null;
            }
        }

        // The combinations are judged only once every argument is read, so the outcome does not
        // depend on the order: --screenshot a.png --headless fails just as the reverse does.
        if (o.Headless && o.Screenshot is not null)
        {
            error = "--screenshot needs the window; it cannot be used with --headless (see --help)";
            return null;
        }

        if (o.Record is not null && (o.Headless || o.Script is not null))
        {
            error = "--record records the mouse and keys in the window; it cannot be used with --headless or --script (see --help)";
            return null;
        }

        // Either a frame count or a script satisfies this, and both together are allowed.
        if (o.Headless && o.Frames is null && o.Script is null)
        {
            error = "--headless needs --frames N or --script FILE, or it would never end (see --help)";
            return null;
        }

        return o;
    }

    /// <summary>
    /// Parses the specification only to find mistakes and drops the result; the option keeps the
    /// original text. The parser's FormatException is rewrapped because Parse catches nothing but
    /// OptionException, and its message is escaped since it may quote what was typed.
    /// </summary>
    private static string Ads(string value, string option)
    {
        try
        {
            _ = new DesktopAdOptions().With(value);
            return value;
        }
        catch (FormatException e)
        {
            throw new OptionException($"{option}: {PrintableText.Escape(e.Message)}");
        }
    }

    // A folder of the game's resources: it has the level list, so a wrong path is caught here and not
    // as a blank window.
    private static string ResourcesFolder(string value, string arg)
    {
        // Text must run first: Path.GetFullPath throws ArgumentException on an empty string, which
        // Parse would not turn into an error line.
        var folder = Path.GetFullPath(Text(value, arg));
        return File.Exists(Path.Combine(folder, "Jsons", "Level.json"))
            ? folder
            : throw new OptionException($"{arg} {value}: not a resources folder (no Jsons/Level.json in it)");
    }

    /// <summary>
    /// Catches the empty value that Value lets through, as in --data-dir= or an empty quoted
    /// argument.
    /// </summary>
    private static string Text(string value, string option) =>
        value.Length > 0 ? value : throw new OptionException($"{option} needs a non-empty value");

    // Values are printed back in errors; a newline or an escape sequence in one must not reach the terminal.
    private static string Shown(string value) => PrintableText.Escape(value);

    private static string PngFile(string value, string option)
    {
        // Called for its exception alone, so that an empty name gets the clearer message.
        Text(value, option);
        // The ending may be in either case, so shot.PNG passes; an existing folder called
        // shots.png is refused because no picture could be written under that name.
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Directory.Exists(value))
        {
            throw new OptionException($"{option} needs the name of a .png file, not \"{Shown(value)}\"");
        }

        return value;
    }

    /// <summary>
    /// Both limits are inclusive. Spaces, thousands separators and decimals do not parse, and a
    /// number too large for an int fails in the same way, so 3000000000 gets the ordinary error
    /// instead of an overflow. A minimum of int.MinValue marks an option without a range, and its
    /// message then leaves the range out.
    /// </summary>
    private static int Integer(string value, string option, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw new OptionException(min == int.MinValue
                ? $"{option} needs a whole number, not \"{Shown(value)}\""
                : $"{option} needs a whole number from {min.ToString(CultureInfo.InvariantCulture)}, not \"{Shown(value)}\"");
        }

        return n;
    }

    private static (int, int) Size(string value, string option, int min, int max)
    {
        // For 1080x1920 the separator is at 4, giving 1080 and 1920. A position of 0 or -1 means
        // the width or the separator is missing. NumberStyles.None takes digits only, so signs and
        // spaces fail, as does a second separator: 10x20x30 leaves "20x30" as the height.
        var x = value.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= min && h >= min && w <= max && h <= max)
        {
            return (w, h);
        }

        throw new OptionException(string.Create(CultureInfo.InvariantCulture, $"{option} needs WIDTHxHEIGHT with sides from {min} to {max}, such as 1080x1920, not \"{Shown(value)}\""));
    }

    /// <summary>
    /// Tests the form of the name through Device and returns the text unchanged.
    /// </summary>
    private static string Language(string value, string option) =>
        Device.IsWellFormedCultureName(value)
            ? value
            : throw new OptionException($"{option} needs a culture name such as zh-Hans, ja or en, not \"{Shown(value)}\"");

    /// <summary>
    /// Carries a finished message from any depth of the checkers to the single catch in Parse.
    /// Being private, it cannot be caught by name outside this class, so a new checker must be
    /// called inside that try block.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
