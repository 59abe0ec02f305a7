/*
 * Checks CommandLine.Parse, which returns the options read from an argument array, or null
 * together with an error text. Good input is checked value by value, and an empty array shows the
 * defaults. A table of bad inputs pins down how each error begins and that it stays on one
 * printable line. The usage text is checked apart from parsing, for option names and line width.
 */
using KnottyDays.Desktop;

namespace KnottyDays.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Both ways of giving a value are mixed here: as the next argument, and after an equals
        // sign as in --window=600x1300. The -7 must be taken as the seed's value although it
        // starts with a dash.
        var o = CommandLine.Parse(
            ["--lang", "zh-Hant", "--device", "1080x2340", "--window=600x1300", "--fullscreen", "--data-dir", "/tmp/d", "--scene", "Sample",
             "--frames", "12", "--screenshot", "a.png", "--script", "s.txt", "--seed", "-7", "--log", "l.txt", "--stats", "--trace-flowchart", "--level", "3"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("zh-Hant", o.Language);
        Assert.Equal((1080, 2340), (o.DeviceWidth, o.DeviceHeight));
        Assert.Equal((600, 1300), o.WindowSize);
        Assert.True(o.Fullscreen && o.Stats && o.TraceFlowchart);
        Assert.Equal(("/tmp/d", "Sample", "a.png", "s.txt", "l.txt"), (o.DataDir, o.Scene, o.Screenshot, o.Script, o.LogFile));
        Assert.Equal(12, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(3, o.Level);
    }

    [Fact]
    public void Defaults_are_a_portrait_phone_in_a_window()
    {
        // An empty array is valid input, not an error; a window size or language that was not
        // given stays null, so callers can tell it from a chosen one.
        var o = CommandLine.Parse([], out _)!;
        Assert.Equal((1080, 1920), (o.DeviceWidth, o.DeviceHeight));
        Assert.Null(o.WindowSize);
        Assert.False(o.Headless);
        Assert.Null(o.Language);
    }

    /// <summary>
    /// The first string of each row is the expected start of the error; the rest become the
    /// arguments. Some rows hold less obvious rules: an option that follows --frames is not taken
    /// as its value, -h and --help count as the same option, and 10x10 is refused for --window
    /// though its form is right. Doubled backslashes in the expected text stand for the visible
    /// escape that replaces a control character.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("unexpected argument \"stray\"", "stray")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--stats")]
    [InlineData("--frames needs a whole number from 1", "--frames", "0")]
    [InlineData("--frames needs a whole number from 1", "--frames", "ten")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--level needs a whole number from 1", "--level", "0")]
    [InlineData("--device needs WIDTHxHEIGHT", "--device", "1080")]
    [InlineData("--device needs WIDTHxHEIGHT", "--device", "1080x-5")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "10x10")]
    [InlineData("--lang needs a culture name", "--lang", "chinese!")]
    [InlineData("--lang needs a culture name", "--lang", "z")]
    [InlineData("--scene needs a non-empty value", "--scene=")]
    [InlineData("--stats takes no value", "--stats=yes")]
    [InlineData("--screenshot needs the window", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--headless needs --frames N or --script FILE", "--headless")]
    [InlineData("--headless needs --frames N or --script FILE", "--headless", "--scene", "Sample")]
    [InlineData("--lang needs a culture name such as zh-Hans, ja or en, not \"en\\nfr\"", "--lang", "en\nfr")]
    [InlineData("unknown option --x\\x1B[2J", "--x\u001b[2J")]
    [InlineData("--frames is given twice", "--frames", "1", "--frames", "2")]
    [InlineData("--stats is given twice", "--stats", "--stats")]
    [InlineData("--help is given twice", "-h", "--help")]
    [InlineData("--screenshot needs the name of a .png file", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot needs the name of a .png file", "--screenshot", "/tmp")]
    [InlineData("--record records the mouse and keys in the window", "--record", "r.txt", "--script", "s.txt")]
    [InlineData("--ads: fill must be a number from 0 to 1, not \"2\"", "--ads", "fill=2")]
    [InlineData("--ads: unknown ad setting \"speed\"", "--ads", "speed=1")]
    [InlineData("--ads: permission must be granted or denied, not \"\\x1B[2J\"", "--ads", "permission=\u001b[2J")]
    public void Mistakes_give_one_line_naming_the_problem(string expected, params string[] args)
    {
        var o = CommandLine.Parse(args, out var error);

        Assert.Null(o);
        Assert.NotNull(error);
        // Only the start is compared, so a message may go on, for example to quote the refused
        // value.
        Assert.StartsWith(expected, error);
        // Messages quote what the user typed; a raw line break would split the single line, and a
        // raw escape character could act on the terminal.
        Assert.DoesNotContain(error, char.IsControl);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        foreach (var option in (string[])["--lang", "--device", "--window", "--fullscreen", "--data-dir", "--scene", "--level", "--headless", "--frames", "--screenshot", "--script", "--record", "--seed", "--log", "--stats", "--trace-flowchart", "--help"])
        {
            // The added space makes the name end there, so a longer option that merely begins with
            // the same letters does not count.
            Assert.Contains(option + " ", CommandLine.Usage);
        }

        // A terminal of 100 columns shows every line whole.
        Assert.All(CommandLine.Usage.Split('\n'), line => Assert.True(line.TrimEnd('\r').Length <= 100, line));
    }
}
