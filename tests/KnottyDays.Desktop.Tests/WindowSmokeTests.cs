using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Scripting;
namespace KnottyDays.Desktop.Tests;

/// <summary>
/// Starts the real executable in a window (under Xvfb when there is no display), plays an input
/// script that taps the sample scene's button, and checks the screenshots' pixels. Skipped when
/// neither a display nor xvfb-run exists, unless KNOTTY_REQUIRE_WINDOW_TEST=1 (CI) makes that a failure.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "knotty-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Day 1 from a fresh data folder: start, the level select's first-visit tutorial closed, day 1 and its tutorial closed.</summary>
    private const string FirstVisitToDay1 = """
        wait 0.5
        tap @Start_Bt
        wait 0.5
        tap @XinShou2_Close_Bt
        wait 0.3
        tap @Level1_Bt
        wait 0.5
        tap @XinShou_Close_Bt
        """;

    /// <summary>Day 1 solved once it shows: the cabinet opened, the key taken, dragged from the bar onto the drawer.</summary>
    private const string SolveDay1 = """
        tap @Cabinet
        wait 0.5
        tap @Key
        wait 0.5
        tap @Ok_Bt
        wait 0.3
        drag @Slot_sfq_d29_ys @Drawer 0.6
        """;

    /// <summary>The data folder of the test's runs.</summary>
    private string Data => Path.Combine(_folder, "data");

    /// <summary>Writes the script into the test's folder (its screenshots land beside it) and plays it in the window with the options.</summary>
    private (int Exit, string Output) PlayScript(string name, string script, params string[] options)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, script);
        return WindowRun.RunGame([.. options, "--script", path]);
    }

    /// <summary>Scripts of the repository one after another, ended by a quit: in the window the game goes on after a script.</summary>
    private static string ThenQuit(params string[] files) => string.Join("\n", files.Select(File.ReadAllText)) + "\nquit\n";

    private static void AssertSucceeded((int Exit, string Output) run) => Assert.True(run.Exit == 0, $"exit status {run.Exit}:\n{run.Output}");

    /// <summary>The run ended well, logged no error and wrote the screenshots named.</summary>
    private void AssertCleanRun((int Exit, string Output) run, params string[] screenshots)
    {
        AssertSucceeded(run);
        Assert.DoesNotContain("[Error]", run.Output);
        foreach (var shot in screenshots)
        {
            Assert.True(File.Exists(Path.Combine(_folder, shot)), "the script's screenshot " + shot);
        }
    }

    /// <summary>The data folder with both first-visit tutorials seen, as a level author's runs have it.</summary>
    private string DataWithTutorialsSeen()
    {
        var settings = new KnottyDays.Platform.Storage.SettingsStore(new KnottyDays.Platform.Storage.PersistentData(Data));
        settings.SetInt(KnottyDays.Game.TagTool.Prefs_FirstEnterLevel, 1);
        settings.SetInt(KnottyDays.Game.TagTool.Prefs_FirstEnterLevel2, 1);
        settings.Save();
        return Data;
    }

    [SkippableFact]
    public void Tapping_the_sample_button_changes_its_colour_on_screen()
    {
        // 600x960 around a 540x960 game area: 30-pixel bars left and right.
        var run = PlayScript("tap.txt", """
            # let the scene settle, look, tap the button, look again
            wait 0.1
            screenshot before.png
            tap @Button
            wait 0.1
            screenshot after.png
            quit
            """, "--scene", "Sample", "--window", "600x960", "--data-dir", Data, "--seed", "1");

        AssertSucceeded(run);
        var before = PngReader.Read(Path.Combine(_folder, "before.png"));
        var after = PngReader.Read(Path.Combine(_folder, "after.png"));
        Assert.Equal((600, 960), (before.Width, before.Height));

        // The button sits at world (0, -1), 100 logical pixels per unit: logical (540, 1060) -> window (300, 530).
        AssertColour(SampleScene.ButtonIdleColor, before.Pixel(300, 530), "button before the tap");
        AssertColour(SampleScene.ButtonTappedColor, after.Pixel(300, 530), "button after the tap");
        AssertColour(SampleScene.BackgroundColor, after.Pixel(40, 10), "background at the top left of the game area");
        AssertColour(Color.FromBytes(22, 20, 24), after.Pixel(10, 480), "left bar");
        AssertColour(Color.FromBytes(22, 20, 24), after.Pixel(590, 480), "right bar");
        Assert.Contains("Sample button clicked (1)", run.Output);
    }

    /// <summary>
    /// The window opens at the size that fits the screen, not the size it is created with: the very
    /// first frame (the loading picture) already fills it down to its bottom edge.
    /// </summary>
    [SkippableFact]
    public void The_first_frame_fills_the_window_it_is_drawn_in()
    {
        var shot = Path.Combine(_folder, "first.png");
        AssertSucceeded(WindowRun.RunGame("--frames", "1", "--screenshot", shot, "--data-dir", Data));

        var first = PngReader.Read(shot);
        var bar = CountPixels(first, 0, first.Height - 20, first.Width, first.Height, p => p.R < 40 && p.G < 40 && p.B < 40);
        Assert.True(bar == 0, $"{bar} dark pixels along the bottom of the first {first.Width}x{first.Height} frame");
    }

    [SkippableFact]
    public void A_closed_days_pages_leave_the_gpu_soon_after_while_the_home_panels_stay()
    {
        var run = PlayScript("home.txt", $$"""
            {{FirstVisitToDay1}}
            wait 0.3
            {{SolveDay1}}
            wait 2.5
            tap @ZhuYe_Bt
            wait 3.0
            quit
            """, "--window", "540x960", "--lang", "en", "--seed", "1", "--data-dir", Data);

        AssertSucceeded(run);
        Assert.Matches(@"Page Atlas/LevelKit(\.\d+)?\.png freed: not drawn for 120 frames \(what drew it has gone\)", run.Output);
        Assert.DoesNotMatch(@"Page Atlas/(MainAtlas|BgAtlas)(\.\d+)?\.png freed", run.Output);
    }

    [SkippableFact]
    public void A_freed_atlas_page_comes_back_when_drawn_again_with_the_same_pixels()
    {
        // Day 1 won three times (the win panel covers the day long enough for its page to be freed) for
        // the first look; won again, home for three seconds, day 1 once more for the second look.
        // Won, home for a while, day 1 again from the level select.
        static string WonAndBack(double homeSeconds) => $$"""
            {{SolveDay1}}
            wait 2.5
            tap @ZhuYe_Bt
            wait {{homeSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}
            tap @Start_Bt
            wait 0.2
            tap @Level1_Bt
            """;
        var run = PlayScript("again.txt", $$"""
            {{FirstVisitToDay1}}
            wait 0.3
            {{WonAndBack(0.2)}}
            wait 0.5
            # a second win: the day's first-wins marks are gone from now on
            {{WonAndBack(0.2)}}
            wait 1.0
            tap 1000 1000           # the bare wall: the touch mark stands in the same place in both looks
            wait 1.0
            screenshot first.png
            {{WonAndBack(3.0)}}
            wait 1.0
            tap 1000 1000
            wait 1.0
            screenshot again.png
            quit
            """, "--window", "540x960", "--lang", "en", "--seed", "1", "--page-idle-frames", "60", "--data-dir", Data);

        AssertSucceeded(run);
        Assert.Matches(@"Page Atlas/LevelKit(\.\d+)?\.png freed", run.Output);
        var first = PngReader.Read(Path.Combine(_folder, "first.png"));
        var again = PngReader.Read(Path.Combine(_folder, "again.png"));
        Assert.Equal((first.Width, first.Height), (again.Width, again.Height));
        // The room's upper half (window, picture, clock, wall: all from the freed page); a small mark
        // the game shows on the cabinet in one look and not the other keeps the lower half out.
        var differing = new List<(int X, int Y)>();
        for (var y = 0; y < 600; y++)
        {
            for (var x = 0; x < first.Width; x++)
            {
                if (first.Pixel(x, y) != again.Pixel(x, y))
                {
                    differing.Add((x, y));
                }
            }
        }

        Assert.True(differing.Count == 0, differing.Count == 0 ? string.Empty : $"{differing.Count} pixels differ, within x {differing.Min(p => p.X)}-{differing.Max(p => p.X)}, y {differing.Min(p => p.Y)}-{differing.Max(p => p.Y)}");
    }

    [SkippableFact]
    public void Pages_sent_in_bands_over_many_frames_draw_the_same_pixels_as_pages_sent_whole()
    {
        // The level select reads day 1 ahead: its pages are decoded and sent while the select shows,
        // one band a frame with the smallest budget, whole without one. Bands are for RGBA pages (a
        // compressed page goes whole), so the pages stay RGBA here.
        (PngReader Shot, string Log) Run(string budget)
        {
            var run = PlayScript($"day-{budget}.txt", $"""
                wait 0.5
                tap @Start_Bt
                wait 0.5
                tap @XinShou2_Close_Bt
                wait 3.0
                tap @Level1_Bt
                wait 0.8
                tap @XinShou_Close_Bt
                wait 0.5
                screenshot day-{budget}.png
                quit
                """, "--window", "540x960", "--lang", "en", "--seed", "1", "--page-upload-us", budget, "--rgba-pages", "--data-dir", Path.Combine(_folder, "data-" + budget));
            AssertSucceeded(run);
            return (PngReader.Read(Path.Combine(_folder, $"day-{budget}.png")), run.Output);
        }

        var whole = Run("0");
        var banded = Run("1");

        Assert.DoesNotMatch(@"on the GPU in [\d.]+ ms in \d+ slices", whole.Log);
        Assert.Matches(@"Page LevelKit(\.\d+)?\.half\.png \(\d+x\d+\) on the GPU in [\d.]+ ms in \d{2,} slices", banded.Log);
        var apart = PixelsApart(whole.Shot, banded.Shot);
        Assert.True(apart.Count == 0, $"{apart.Count} pixels differ: {string.Join("; ", apart.Take(10))}");
    }

    [SkippableFact]
    public void Texts_in_five_languages_and_grey_pictures_are_drawn()
    {
        var shot = Path.Combine(_folder, "draw.png");
        var run = WindowRun.RunGame("--window", "540x960", "--scene", DrawSampleScene.Name, "--frames", "3", "--screenshot", shot, "--data-dir", Data);

        AssertSucceeded(run);
        Assert.DoesNotContain("Missing glyph", run.Output);
        var picture = PngReader.Read(shot);
        foreach (var (name, _, _, centre) in DrawSampleScene.Lines)
        {
            // Canvas units are logical pixels from the display centre; the window shows them at half size.
            var y = (int)((960 - centre.Y) / 2);
            var ink = CountPixels(picture, 40, y - 20, 500, y + 20, p => p.R < 150 && p.G < 130);
            Assert.True(ink > 150, $"{name}: only {ink} ink pixels on its line");
            var gap = CountPixels(picture, 40, y + 35, 500, y + 45, p => p.R < 150 && p.G < 130);
            Assert.True(gap == 0, $"{name}: {gap} ink pixels below its line");
        }

        // The in-memory picture: 200x100 canvas units, shown at half size, red left and blue right.
        var rawY = (int)((960 - DrawSampleScene.RawCentre.Y) / 2);
        AssertColour(Color.FromBytes(200, 40, 40), picture.Pixel(270 - 25, rawY), "left of the in-memory picture");
        AssertColour(Color.FromBytes(40, 40, 200), picture.Pixel(270 + 25, rawY), "right of the in-memory picture");

        // The same button in both materials: colour on the left, grey (with a warm touch) beside it.
        var colourful = CountPixels(picture, 90, 860, 150, 920, p => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 80);
        var greyColourful = CountPixels(picture, 190, 860, 250, 920, p => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 40);
        var greyInk = CountPixels(picture, 190, 860, 250, 920, p => p.R < 200);
        Assert.True(colourful > 500, $"the coloured button has only {colourful} coloured pixels");
        Assert.True(greyColourful == 0 && greyInk > 500, $"the grey button has {greyColourful} coloured pixels and {greyInk} drawn ones");
    }

    [SkippableFact]
    public void Texts_typed_a_character_a_frame_end_up_drawn_exactly_as_texts_shown_whole()
    {
        // Every frame adds characters to glyph textures made in the frames before (the longest text
        // has 61 characters); the screenshot is taken well after the last.
        PngReader Shot(string scene)
        {
            var shot = Path.Combine(_folder, scene + ".png");
            AssertSucceeded(WindowRun.RunGame("--window", "540x960", "--scene", scene, "--frames", "80", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data-" + scene)));
            return PngReader.Read(shot);
        }

        // Glyphs sit elsewhere in textures of other sizes: the filtering may round a channel the other way.
        var apart = PixelsApart(Shot(DrawSampleScene.Name), Shot(DrawSampleScene.TypedName), tolerance: 1);
        Assert.True(apart.Count == 0, $"{apart.Count} pixels differ by more than rounding: {string.Join("; ", apart.Take(10))}");
    }

    [SkippableFact]
    public void The_command_gallery_plays_its_script_in_the_window_and_its_things_move_on_screen()
    {
        // The gallery's own script, as level authors run it; in the window it ends with a quit.
        var run = PlayScript("gallery.txt", ThenQuit(RepositoryFolders.PathOf("tests/KnottyDays.Game.Tests/e2e/command-gallery.txt")),
            "--scene", "CommandGallery", "--window", "540x960", "--data-dir", Data, "--seed", "3");

        AssertCleanRun(run, "gallery-furniture.png", "gallery-objects.png");
        Assert.DoesNotContain("[Warning] Flowchart", run.Output);
        Assert.Contains("The cat is at x", run.Output);
        var rest = PngReader.Read(Path.Combine(_folder, "gallery-rest.png"));
        var motion = PngReader.Read(Path.Combine(_folder, "gallery-motion.png"));

        // Mid-motion the television's picture has faded in: its screen (world (2.2, 6.0), camera at y 3,
        // 50 window pixels a unit) goes from the dark glass to the sky of the picture.
        var (x, y) = (270 + (int)((2.2f - 0.2f) * 50), 480 - (int)((6.0f - 3f) * 50));
        Assert.True(Brightness(motion.Pixel(x, y)) > Brightness(rest.Pixel(x, y)) + 0.2f, $"TV screen at ({x}, {y}): {rest.Pixel(x, y)} at rest, {motion.Pixel(x, y)} mid-motion");
    }

    private static float Brightness((byte R, byte G, byte B, byte A) c) => (c.R + c.G + c.B) / 765f;

    [SkippableFact]
    public void Days_one_and_two_are_won_in_the_window_by_the_same_scripts_as_headless()
    {
        // The end-to-end scripts of the game tests, from a fresh data folder: day 1 by dragging the key
        // from the inventory bar onto the drawer, then day 2 by lifting the coin and the two stacked
        // batteries and tapping the remote; each result panel shows and unlocks the next day.
        var e2e = Path.Combine(RepositoryFolders.Root, "tests", "KnottyDays.Game.Tests", "e2e");
        var run = PlayScript("days.txt", ThenQuit(Path.Combine(e2e, "day1-win.txt"), Path.Combine(e2e, "day2-win.txt")), "--window", "540x960", "--data-dir", Data, "--seed", "1");

        AssertCleanRun(run, "day1-new-item.png", "day1-win.png", "day2-stacked.png", "day2-win.png");
        var levels = File.ReadAllText(Path.Combine(Data, "Level.json"));
        Assert.Contains("\"UnLock\":true", levels.Split("\"Id\":3")[1].Split('}')[0], StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData(4, "Level4.win.txt", "win-Level4-null")]
    [InlineData(4, "Level4.lose.txt", "lose-Level4_lose-null")]
    [InlineData(5, "Level5.win.txt", "win-Level5-null")]
    [InlineData(5, "Level5.lose.txt", "lose-Level5_lose-null")]
    [InlineData(6, "Level6.win.txt", "win-Level6-null")]
    [InlineData(6, "Level6.lose.txt", "lose-Level6_lose-null")]
    [InlineData(7, "Level7.win.txt", "win-Level7-null")]
    [InlineData(7, "Level7.lose.txt", "lose-Level7_lose-null")]
    public void A_mini_game_day_plays_its_script_in_the_window_as_headless(int day, string script, string outcome)
    {
        // The day's own script beside its prefab, which the headless suite plays with the same seed, from
        // a data folder whose first-visit tutorials were seen, started on the day as level authors start it.
        var lines = ThenQuit(Path.Combine(RepositoryFolders.Resources, "Prefabs", "Levels", script));
        var run = PlayScript(script, lines, "--window", "540x960", "--level", day.ToString(System.Globalization.CultureInfo.InvariantCulture), "--trace-flowchart",
            "--data-dir", DataWithTutorialsSeen(), "--seed", "1");

        AssertCleanRun(run, [.. System.Text.RegularExpressions.Regex.Matches(lines, @"screenshot (\S+)").Select(shot => shot.Groups[1].Value)]);
        Assert.Contains("ShowJieSuan_PanelInfo : " + outcome, run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// F5 after the content was rebuilt draws the new pictures: day 1's room page is swapped for a solid
    /// magenta one of the same size (the full page and its half-size copy) while the day is on screen.
    /// </summary>
    [SkippableFact]
    public void F5_draws_an_atlas_page_rebuilt_while_the_game_runs()
    {
        var resources = Path.Combine(_folder, "resources");
        CopyFolder(RepositoryFolders.Resources, resources);
        var data = Path.Combine(_folder, "data");
        var settings = new KnottyDays.Platform.Storage.SettingsStore(new KnottyDays.Platform.Storage.PersistentData(data));
        settings.SetInt(KnottyDays.Game.TagTool.Prefs_FirstEnterLevel, 1);
        settings.SetInt(KnottyDays.Game.TagTool.Prefs_FirstEnterLevel2, 1);
        settings.Save();
        File.WriteAllText(Path.Combine(_folder, "reload.txt"), """
            wait 1
            screenshot before.png
            wait 5                  # the test rebuilds the page meanwhile
            key F5
            wait 0.5
            screenshot after.png
            quit
            """);
        var before = Path.Combine(_folder, "before.png");
        var game = Task.Run(() => WindowRun.RunGame("--window", "540x960", "--level", "1", "--resources", resources, "--ads", "off",
            "--script", Path.Combine(_folder, "reload.txt"), "--data-dir", data, "--seed", "1"));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(before) && !game.IsCompleted && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(50);
        }

        foreach (var page in (string[])["LevelKit.png", "LevelKit.half.png"])
        {
            var file = Path.Combine(resources, "Atlas", page);
            var size = PngReader.Read(file);
            var image = Raylib_cs.Raylib.GenImageColor(size.Width, size.Height, Raylib_cs.Color.Magenta);
            Assert.True(Raylib_cs.Raylib.ExportImage(image, file + ".new.png"));
            Raylib_cs.Raylib.UnloadImage(image);
            File.Move(file + ".new.png", file, overwrite: true);
        }

        var (exit, output) = game.Result;
        Assert.True(exit == 0, $"exit status {exit}:\n{output}");
        Assert.Contains("Reload: day 1 read again", output, StringComparison.Ordinal);
        static double Magenta(string shot)
        {
            var png = PngReader.Read(shot);
            var count = 0;
            for (var i = 0; i < png.Rgba.Length; i += 4)
            {
                count += png.Rgba[i] > 230 && png.Rgba[i + 1] < 30 && png.Rgba[i + 2] > 230 ? 1 : 0;
            }

            return count / (double)(png.Width * png.Height);
        }

        Assert.True(Magenta(before) < 0.01, "magenta before the page was rebuilt");
        Assert.True(Magenta(Path.Combine(_folder, "after.png")) > 0.2, "the room's new page is not drawn after F5");
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>The components of the four mini-games: a prefab naming one is a mini-game day.</summary>
    private static readonly string[] MiniGames = ["DaFeiJiComponent", "BaoHuGameComponet", "AvoidObstaclesComponet", "LaoHuJiComponent"];

    /// <summary>
    /// Three days of the level list: its newest mini-game day and its last two days (the days before
    /// them when those overlap), so the window replays new days as they come.
    /// </summary>
    private static List<(int Id, string Name)> NewestDaysAndTheNewestMiniGame()
    {
        var levels = Path.Combine(RepositoryFolders.Resources, "Prefabs", "Levels");
        var days = (Game.RecordJson.ParseList<Game.Level>(File.ReadAllText(Path.Combine(RepositoryFolders.Resources, "Jsons", "Level.json"))) ?? [])
            .Select(l => (l.Id, l.Name)).ToList();
        Assert.True(days.Count >= 3, "the level list has fewer than three days");
        var miniGame = days.FindLast(d => MiniGames.Any(m => File.ReadAllText(Path.Combine(levels, d.Name + ".prefab.yaml")).Contains("type: " + m, StringComparison.Ordinal)));
        Assert.True(miniGame != default, "no day of the level list plays a mini-game");
        return [miniGame, .. days.Where(d => d != miniGame).TakeLast(2)];
    }

    [SkippableFact]
    public void Three_days_golden_paths_replay_in_the_window_as_headless()
    {
        // The golden-path scripts beside the prefabs of three days of the level list, one a mini-game
        // day, each in an author's run of its own (--level N, a fresh data folder) that wins the day in
        // the window as the headless tests do. The three windows play at the same time.
        var levels = Path.Combine(RepositoryFolders.Resources, "Prefabs", "Levels");
        var runs = NewestDaysAndTheNewestMiniGame().Select(day => Task.Run(() =>
        {
            var run = PlayScript($"{day.Name}.txt", ThenQuit(Path.Combine(levels, Game.LevelListCheck.WinScriptName(day.Name))),
                "--window", "540x960", "--level", day.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--trace-flowchart",
                "--data-dir", Path.Combine(_folder, "data-" + day.Name), "--seed", "1");
            return (day.Name, run);
        })).ToArray();

        foreach (var (name, run) in Task.WhenAll(runs).GetAwaiter().GetResult())
        {
            Assert.True(run.Exit == 0, $"{name}: exit status {run.Exit}:\n{run.Output}");
            AssertCleanRun(run);
            Assert.Contains($"ShowJieSuan_PanelInfo : win-{name}-", run.Output, StringComparison.Ordinal);
        }
    }

    [SkippableFact]
    public void Day_one_s_hints_unlock_in_the_window_and_stay_open_after_a_restart()
    {
        // The hint script of the game tests: hint button, text hint unlocked and read, answer unlocked and
        // paged, panel closed, day solved. A second run opens the hint panel again: the text shows at once.
        var run = PlayScript("day1-hints.txt", ThenQuit(RepositoryFolders.PathOf("tests/KnottyDays.Game.Tests/e2e/day1-hints.txt")), "--window", "540x960", "--data-dir", Data, "--seed", "1");
        AssertCleanRun(run, "hints-locked.png", "hints-text.png", "hints-answer.png", "hints-answer-2.png", "hints-win.png");
        Assert.Contains("\"Id\":1,\"Level\":1,\"UnLock\":true", File.ReadAllText(Path.Combine(Data, "TextTip.json")), StringComparison.Ordinal);

        run = PlayScript("again.txt", "wait 0.5\ntap @Start_Bt\nwait 0.5\ntap @Level1_Bt\nwait 0.5\ntap @TiShi_Bt\nwait 0.4\ntap @CheckAnswerTipBt\nwait 0.4\nscreenshot again.png\nquit\n",
            "--window", "540x960", "--data-dir", Data, "--seed", "1");
        AssertSucceeded(run);
        Assert.True(File.Exists(Path.Combine(_folder, "again.png")), "the answer pages after the restart");
    }

    [SkippableFact]
    public void Day_three_s_clip_plays_between_two_steps_and_a_second_showing_is_skipped_at_once_in_the_window()
    {
        // Day 3 lifts the picture, plays the cat's clip (3 s) and only then shows the note: the note is
        // tapped after the clip has ended, so the waiting block went on. Home, level select, day 3 again
        // in the same run: the clip has been seen, its skip button shows, and the note can be tapped
        // right after the skip, long before the clip would have ended.
        var run = PlayScript("clip.txt", """
            wait 0.5
            tap @RMove_Bt
            wait 1.0
            tap @Picture
            wait 1.2
            screenshot first-showing.png
            wait 2.6
            tap @Note
            wait 0.5
            tap @Ok_Bt
            wait 0.3
            tap @Menu_Bt
            wait 0.5
            tap @Menu_Home_Bt
            wait 0.8
            tap @Start_Bt
            wait 0.5
            tap @Level3_Bt
            wait 0.8
            tap @RMove_Bt
            wait 1.0
            tap @Picture
            wait 1.2
            screenshot second-showing.png
            tap @Skip_Bt
            wait 0.2
            tap @Note
            wait 0.5
            quit
            """, "--window", "540x960", "--level", "3", "--trace-flowchart", "--data-dir", DataWithTutorialsSeen(), "--seed", "1");

        AssertCleanRun(run);
        var resumed = System.Text.RegularExpressions.Regex.Matches(run.Output, @"block 'LiftPicture' command 4 Set Active: Note = true").Count;
        Assert.Equal(2, resumed);

        // The skip button's pill (bottom right of the game, drawn above the banner's strip) shows only
        // on the second showing: the same moment of the clip differs there and only there.
        var first = PngReader.Read(Path.Combine(_folder, "first-showing.png"));
        var second = PngReader.Read(Path.Combine(_folder, "second-showing.png"));
        Assert.True(Difference(first, second, 380, 745, 490, 772) > 0.15f, "the skip button on the second showing only");
        Assert.True(Difference(first, second, 100, 300, 220, 420) < 0.05f, "the same picture of the clip elsewhere");
    }

    /// <summary>The pixels of two screenshots of one size whose channels differ by more than <paramref name="tolerance"/>, as "(x, y): a / b".</summary>
    private static List<string> PixelsApart(PngReader a, PngReader b, int tolerance = 0)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var apart = new List<string>();
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                if (Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A))) > tolerance)
                {
                    apart.Add($"({x}, {y}): {p} / {q}");
                }
            }
        }

        return apart;
    }

    // Mean colour difference (0 to 1) of two screenshots over a box.
    private static float Difference(PngReader a, PngReader b, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }

        return (float)(sum / (765.0 * (x1 - x0) * (y1 - y0)));
    }

    [SkippableFact]
    public void Without_a_video_a_dialog_says_so_and_Escape_asks_to_quit_in_the_window()
    {
        // --ads fill=0: no rewarded video ever loads. The hint button's video request is answered by a
        // dialog (Enter closes it); Escape then asks to quit, and Quit ends the run cleanly.
        var run = PlayScript("noads.txt", $$"""
            {{FirstVisitToDay1}}
            wait 0.5
            tap @TiShi_Bt
            wait 0.4
            tap @GetTextTip_Bt
            wait 0.4
            screenshot noads.png
            key Enter
            wait 0.3
            key Escape
            wait 0.3
            screenshot quit.png
            tap @DialogOK
            wait 1.0
            """, "--window", "540x960", "--data-dir", Data, "--seed", "1", "--ads", "fill=0");
        AssertCleanRun(run, "noads.png", "quit.png");
        // Each picture shows its dialog: the orange button of its card (Close, then Quit), left of its label.
        AssertColour(Color.FromBytes(232, 134, 78), PngReader.Read(Path.Combine(_folder, "noads.png")).Pixel(200, 572), "the no-video dialog's Close button");
        AssertColour(Color.FromBytes(232, 134, 78), PngReader.Read(Path.Combine(_folder, "quit.png")).Pixel(300, 572), "the quit dialog's Quit button");
        Assert.Contains("The player chose to quit.", File.ReadAllText(Path.Combine(Data, "knotty-days.log")), StringComparison.Ordinal);
        Assert.DoesNotContain("\"Id\":1,\"Level\":1,\"UnLock\":true", File.Exists(Path.Combine(Data, "TextTip.json")) ? File.ReadAllText(Path.Combine(Data, "TextTip.json")) : string.Empty, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Day_one_s_card_is_announced_opens_face_up_and_stays_won_after_a_restart_in_the_window()
    {
        // Fresh data folder: win day 1, tap the new card on the result panel, look at the achievement panel;
        // a second run opens the panel from the level select. The first card's picture window (logical
        // 152, 653: sky blue when face up, grey stone under the lock) is looked at in both.
        var run = PlayScript("card.txt", $$"""
            {{FirstVisitToDay1}}
            wait 0.3
            {{SolveDay1}}
            wait 2.0
            screenshot card-result.png
            tap @New_Card1
            wait 0.6
            screenshot card-panel.png
            quit
            """, "--window", "540x960", "--lang", "en", "--data-dir", Data, "--seed", "1");
        AssertCleanRun(run, "card-result.png");
        Assert.Contains("\"ID\":1,\"Level\":1,\"Path\":\"1\",\"Start\":3,\"BG_Color\":1,\"AtlasPath\":\"CardAtlas\",\"UnLock\":true", File.ReadAllText(Path.Combine(Data, "Card.json")), StringComparison.Ordinal);
        AssertFaceUp(PngReader.Read(Path.Combine(_folder, "card-panel.png")).Pixel(76, 326), "the first card over the result");

        AssertSucceeded(PlayScript("card-again.txt", "wait 0.5\ntap @Start_Bt\nwait 0.5\ntap @Archieve_Btn\nwait 0.6\nscreenshot card-again.png\nquit\n",
            "--window", "540x960", "--lang", "en", "--data-dir", Data, "--seed", "1"));
        var again = PngReader.Read(Path.Combine(_folder, "card-again.png"));
        AssertFaceUp(again.Pixel(76, 326), "the first card after the restart");
        var second = again.Pixel(230, 326); // the second card, still locked: grey
        Assert.True(Math.Abs(second.R - second.B) < 24, $"the second card is still locked: {second}");

        static void AssertFaceUp((byte R, byte G, byte B, byte A) c, string what) => Assert.True(c.B > c.R + 30, $"{what} shows its sky-blue picture: {c}");
    }

    [SkippableFact]
    public void A_step_naming_a_missing_object_fails_with_its_line()
    {
        var (exit, output) = PlayScript("bad.txt", "wait 0.05\ntap @NoSuchThing\n", "--scene", "Sample", "--window", "270x480", "--data-dir", Data);

        Assert.Equal(1, exit);
        Assert.Contains("bad.txt:2: no active object named \"NoSuchThing\"", output);
    }

    [SkippableFact]
    public void Clicks_shorter_than_a_frame_still_reach_the_game()
    {
        // Drives the real pointer with xdotool, always inside a private Xvfb display.
        // 800x600 around a 1080x1920 display: the game area is 338 wide from x=231, at 0.3125 scale;
        // the button's centre (logical 540, 1060) is at window (400, 331).
        var log = WindowRun.Session($$"""
            open_game 2.5 --scene Sample --window 800x600 --frames 480 --data-dir '{{_folder}}/data' --record '{{_folder}}/session.txt'
            xdotool mousemove --window "$wid" 400 331 click 1
            sleep 0.3
            xdotool click 1
            sleep 0.3
            xdotool mousemove --window "$wid" 20 300 click 1
            xdotool key Escape
            wait $pid
            """);

        Assert.Contains("Sample button clicked (2)", log);
        Assert.DoesNotContain("Sample button clicked (3)", log); // the click on the bar is not a click on the game

        // The session was recorded as a script: both taps on the button (within a pixel) and the key.
        var steps = InputScript.Load(Path.Combine(_folder, "session.txt")).Steps;
        var taps = steps.Where(st => st.Kind == InputScriptStepKind.Tap).ToList();
        Assert.Equal(2, taps.Count);
        Assert.All(taps, t => Assert.True(Vector2.Distance(t.From.Position, new Vector2(540, 1060)) < 4, $"tap at {t.From}"));
        Assert.Contains(steps, st => st.Kind == InputScriptStepKind.Key && st.Key == Key.Escape);
    }

    [SkippableFact]
    public void F11_goes_fullscreen_and_back_and_the_next_start_opens_the_window_as_it_was_left()
    {
        // Each step prints the window's geometry; without a window manager the window needs the
        // keyboard focus given by hand.
        var log = WindowRun.Session($$"""
            size() { xdotool getwindowgeometry "$1" | sed -n 's/.*Geometry: //p'; }
            open_game 1.5 --scene Sample --data-dir '{{_folder}}/data'
            echo "opened $(size $wid)"
            xdotool windowfocus --sync "$wid"; xdotool key F11; sleep 1.5
            echo "fullscreen $(size $wid)"
            xdotool key F11; sleep 1.5
            echo "windowed $(size $wid)"
            xdotool windowsize "$wid" 400 711; sleep 1
            kill -TERM $pid; wait $pid
            open_game 1.5 --scene Sample --data-dir '{{_folder}}/data'
            echo "restarted $(size $wid)"
            kill -TERM $pid; wait $pid
            """);

        var opened = Line(log, "opened ");
        Assert.Equal("1280x1024", Line(log, "fullscreen "));
        Assert.Equal(opened, Line(log, "windowed ")); // back to the size it had
        Assert.Equal("400x711", Line(log, "restarted ")); // the size it was left at
        Assert.Contains("Fullscreen (F11 or Alt+Enter to leave).", log);
    }

    private static string Line(string log, string prefix) =>
        log.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..].Trim() ?? $"(no line '{prefix}')";

    private static int CountPixels(PngReader picture, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += test(picture.Pixel(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    private static void AssertColour(Color expected, (byte R, byte G, byte B, byte A) actual, string what)
    {
        var e = (R: (int)MathF.Round(expected.r * 255), G: (int)MathF.Round(expected.g * 255), B: (int)MathF.Round(expected.b * 255));
        var close = Math.Abs(e.R - actual.R) <= 3 && Math.Abs(e.G - actual.G) <= 3 && Math.Abs(e.B - actual.B) <= 3;
        Assert.True(close, $"{what}: expected about {e}, found ({actual.R}, {actual.G}, {actual.B})");
    }
}
