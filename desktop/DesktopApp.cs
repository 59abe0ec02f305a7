using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using KnottyDays.Game;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Scripting;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.Typography;
using KnottyDays.Platform.UI;
using Orvo;
using Raylib_cs;

namespace KnottyDays.Desktop;

/// <summary>Starts the game from the command line's options: storage, log, language, then the window loop or a headless run.</summary>
internal static class DesktopApp
{
    public const string WindowTitle = "Knotty Days";

    /// <summary>
    /// The scenes the game starts in, the first that exists: its loader scene (which loads the game
    /// scene), the game scene itself, and until those exist the engine's sample scene.
    /// </summary>
    public static readonly string[] StartScenes = ["Loader", "Loading", "Game", SampleScene.Name];

    private const double ScriptFrameTime = 1.0 / 60.0;

    /// <summary>A frame running this long when a termination comes is taken as stuck.</summary>
    internal static readonly TimeSpan StuckFrame = TimeSpan.FromSeconds(2);

    // Set by Ctrl+C or a termination request: the loop ends after the frame, so settings are saved.
    private static volatile bool s_interrupted;

    // When the frame in progress began (Stopwatch ticks); the signal handler tells a stuck frame by it.
    private static long s_frameStarted;

    // The running host's settings, for the signal handler (which runs outside the game's flow).
    private static volatile SettingsStore? s_settings;

    public static int Run(DesktopOptions o)
    {
        var started = Stopwatch.GetTimestamp();
        Flowchart.TraceEnabled = o.TraceFlowchart;
        InputScript? script = null;
        if (o.Script is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine("KnottyDays: " + e.Message);
                return ExitCodes.BadCommandLine;
            }
        }

        if (DataFolder.Check(o.DataDir ?? PersistentData.DefaultFolder(), isStandardFolder: o.DataDir is null) is { } folderProblem)
        {
            // Without its folder the game would run on and lose every save.
            Console.Error.WriteLine("KnottyDays: " + folderProblem + (o.DataDir is null ? " (choose another with --data-dir)" : string.Empty));
            return o.DataDir is null ? ExitCodes.Failed : ExitCodes.BadCommandLine;
        }

        // Starting over moves the files aside before anything reads them (the log stays where it is).
        string? movedTo = null;
        if (o.ResetProgress)
        {
            movedTo = ProgressReset.MoveAside(o.DataDir ?? PersistentData.DefaultFolder(), DateTime.Now, o.LogFile);
            Console.WriteLine(movedTo is null
                ? "KnottyDays: nothing to reset; the game starts fresh."
                : $"KnottyDays: progress and settings moved to {movedTo}; the game starts over.");
        }

        // The log starts before the host, so everything the host does is in it; the host then reads and
        // writes the same folder.
        var data = new PersistentData(o.DataDir ?? PersistentData.DefaultFolder());
        StartUpJit.Start(data.Root);
        using var fileLog = Log.StartFileLog(data.Root, o.LogFile);
        Log.Info(GameVersion.Line);
        if (movedTo is not null)
        {
            Log.Info($"Progress and settings moved to {movedTo} (--reset-progress).");
        }

        var language = o.Language ?? Device.FromEnvironment();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        var seed = o.Seed ?? Environment.TickCount;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Knotty Days: device {o.DeviceWidth}x{o.DeviceHeight}, language {language} ({Device.FromCultureName(language)}), seed {seed}, data folder {data.Root}"));
        var options = new GameHostOptions
        {
            Seed = seed,
            ResourcesRoot = o.ResourcesRoot,
            DisplayWidth = o.DeviceWidth,
            DisplayHeight = o.DeviceHeight,
            DataFolder = data.Root,
            // Headless runs too: a replayed session keeps its settings as the window does (a headless host's default is memory).
            Settings = GameHostOptions.SettingsInDataFolder,
            Language = language,
            SceneSources = [SampleScene.Source, UISampleScene.Source, DrawSampleScene.Source, DrawSampleScene.TypedSource],
            AddOns = o.Level is { } day ? [Phone(o), new DesktopKeys(), new PlayOneLevel(day)] : [Phone(o), new DesktopKeys()],
            // What scene files may name: the game, the framework and the desktop's own sample classes.
            SceneAssemblies = [typeof(GameFacade).Assembly, typeof(OVEventManager).Assembly, typeof(DesktopApp).Assembly],
        };

        // Disposing the host (at the end of either run) saves the settings.
        return o.Headless ? RunHeadless(o, options, script, started) : RunWindow(o, options, script, started);
    }

    // The phone's services; --ads replaces the ad settings for the run.
    private static AndroidDesktopAddOn Phone(DesktopOptions o) =>
        new(ads: o.Ads is { } ads ? new DesktopAdOptions().With(ads) : null);

    /// <summary>
    /// What a Ctrl+C or a termination request does: the first one asks the loop to quit after the
    /// frame (everything is saved on the way out). A second one, or a termination while a frame has
    /// run longer than <see cref="StuckFrame"/>, may never be seen by the loop: the process ends at
    /// once, after saving what can be saved from here (progress is saved as it changes).
    /// </summary>
    internal static bool EndsAtOnce(bool alreadyInterrupted, bool terminate, TimeSpan frameRunning) =>
        alreadyInterrupted || (terminate && frameRunning > StuckFrame);

    private static void OnSignal(PosixSignalContext context)
    {
        long frameStarted = Volatile.Read(ref s_frameStarted);
        var running = frameStarted == 0 ? TimeSpan.Zero : Stopwatch.GetElapsedTime(frameStarted);
        if (!EndsAtOnce(s_interrupted, context.Signal == PosixSignal.SIGTERM, running))
        {
            context.Cancel = true;
            s_interrupted = true;
            return;
        }

        Log.Error(string.Create(CultureInfo.InvariantCulture, $"{context.Signal} while a frame has run for {running.TotalSeconds:0.0} s: saving the settings and ending at once."));
        SaveSettings();
        context.Cancel = false; // the runtime ends the process as the signal asks
    }

    private static void FrameBegins() => Volatile.Write(ref s_frameStarted, Stopwatch.GetTimestamp());

    private static void SaveSettings()
    {
        // The signal handler runs on a thread of its own, outside the game's flow: it saves the store it
        // was handed when the host started (the desktop runs one host per process).
        if (s_settings is { } settings && !settings.Save())
        {
            Log.Error("Settings could not be saved.");
        }
    }

    private static bool Interrupted()
    {
        if (!s_interrupted)
        {
            return false;
        }

        Log.Info("Interrupted: quitting.");
        return true;
    }

    private static string DefaultScene() => Array.Find(StartScenes, SceneManager.HasScene) ?? SampleScene.Name;

    private static bool CheckScene(string scene)
    {
        if (SceneManager.HasScene(scene))
        {
            return true;
        }

        Console.Error.WriteLine($"KnottyDays: no scene named \"{PrintableText.Escape(scene)}\" (see --help)");
        return false;
    }

    private static int RunHeadless(DesktopOptions o, GameHostOptions options, InputScript? script, long started)
    {
        using var host = new HeadlessHost(options);
        s_settings = host.Settings;
        var scene = o.Scene ?? DefaultScene();
        if (!CheckScene(scene))
        {
            return ExitCodes.BadCommandLine;
        }

        Log.Warning("No sound device: the game runs silent.");
        host.LoadScene(scene);
        var player = script is null ? null : new InputScriptPlayer(script, host.HeadlessInput);
        var stats = o.Stats ? new FrameStats() : null;
        var frames = 0;
        var startUp = new StartUpLog(started);
        while (true)
        {
            if (player is not null)
            {
                player.BeforeFrame();
                if (player.Failed)
                {
                    Log.Error(player.Error!);
                    return ExitCodes.Failed;
                }

                if (player.QuitRequested || (player.IsFinished && o.Frames is null))
                {
                    break;
                }
            }

            var t0 = Stopwatch.GetTimestamp();
            FrameBegins();
            host.Step();
            frames++;
            var homePanelNow = startUp.AfterFrame();

            stats?.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds, 0, host.RenderList.Count);
            if (homePanelNow)
            {
                stats?.MarkHomePanel(); // the frames after the one that first showed it
            }
            player?.AfterFrame();
            if (host.QuitRequested || frames >= o.Frames || Interrupted())
            {
                break;
            }
        }

        if (player is { IsFinished: false })
        {
            Log.Warning($"{player.Script.Source}: stopped at line {player.CurrentLine} after {frames} frames.");
        }

        stats?.Finish(0, host.RenderList.Count);
        return ExitCodes.Ok;
    }

    private static int RunWindow(DesktopOptions o, GameHostOptions options, InputScript? script, long started)
    {

        var renderer = new RaylibRenderer();
        if (o.PageIdleFrames is { } idle)
        {
            renderer.PageIdleFrames = idle;
        }

        if (o.PageUploadMicroseconds is { } upload)
        {
            renderer.PageUploadMilliseconds = upload / 1000.0;
        }

        renderer.RgbaPages = o.RgbaPages;

        var windowInput = new RaylibInput();
        var input = new SwitchableInput(windowInput, new HeadlessInput());
        if (script is null)
        {
            input.UseWindow();
        }

        // A script replays in steps of exactly 1/60 s of game time, so it plays the same as headless.
        var scriptClock = script is null ? null : new ReplayClock();
        // Played by hand, game time can be held while the window is in the background (a replay never is).
        var playClock = script is null ? new PausableClock(new RealClock()) : null;
        RaylibLog.Install();
        MallocTuning.Configure();
        if (!o.RgbaPages)
        {
            PageTextures.WarmUp();
        }

        var audio = OpenAudio();
        var windowOpen = false;
        try
        {
            using var host = new GameHost(options with
            {
                Clock = (IClock?)scriptClock ?? playClock,
                Renderer = renderer,
                Input = input,
                Audio = audio,
            });
            s_settings = host.Settings;
            _ = Task.Run(FontLibrary.Prepare); // while the window opens and the splash shows
            WebPages.Of(host.Engine).Opener = new SystemUrlOpener();
            var scene = o.Scene ?? DefaultScene();
            if (!CheckScene(scene))
            {
                return ExitCodes.BadCommandLine;
            }

            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
            Raylib.InitWindow(o.WindowSize?.Width ?? 540, o.WindowSize?.Height ?? 960, WindowTitle);
            if (!Raylib.IsWindowReady())
            {
                Log.Error("The window could not be opened (no display?). Use --headless to run without one.");
                return ExitCodes.Failed;
            }

            windowOpen = true;
            windowInput.RawClicks = X11RawClicks.TryOpen();
            var window = new WindowControl(o, host.Settings);
            window.Open();
            if (host.Engine.GetService<DesktopKeys>() is { } keys)
            {
                keys.AltHeld = WindowControl.AltHeld; // Alt+Enter is the window's, not the dialog's
            }

            var focusPause = playClock is null ? null : new FocusPause(playClock, AudioSystem.ForEngine(host.Engine), host.Settings);
            Raylib.SetExitKey(KeyboardKey.Null);
            renderer.Initialize();
            // Known before the first scene loads, so its pages are read ahead in the size they are drawn.
            renderer.Layout = new WindowLayout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Display.Width, Display.Height);
            host.LoadScene(scene);
            var player = script is null ? null : new InputScriptPlayer(script, input.Script);
            if (player is not null)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(o.Script!))!;
                player.ScreenshotHandler = step =>
                {
                    if (InputScriptPlayer.ResolveOutputFile(folder, step.File!) is { } file)
                    {
                        renderer.RequestScreenshot(file);
                    }
                    else
                    {
                        Log.Error(PrintableText.Escape($"{player.Script.Source}:{step.Line}: screenshot \"{step.File}\" refused: {InputScriptPlayer.ScreenshotRule}"));
                    }
                };
            }

            var code = Loop(o, host, renderer, windowInput, input, player, scriptClock, started, () =>
            {
                window.Update(windowInput);
                focusPause?.Update(Raylib.IsWindowFocused());
            });
            window.Remember();
            return code;
        }
        finally
        {
            if (windowOpen)
            {
                renderer.Dispose();
                windowInput.RawClicks?.Dispose();
            }

            if (audio is RaylibAudioDevice)
            {
                Raylib.CloseAudioDevice();
            }

            if (windowOpen)
            {
                Raylib.CloseWindow();
            }
        }
    }

    // The game asks for a pointing hand over things that react to a tap; the system cursor follows.
    private static CursorShape ShowCursor(CursorShape shown)
    {
        var wanted = PointerCursor.Shape;
        if (wanted != shown)
        {
            Raylib.SetMouseCursor(wanted == CursorShape.PointingHand ? MouseCursor.PointingHand : MouseCursor.Default);
        }

        return wanted;
    }

    private static int Loop(DesktopOptions o, GameHost host, RaylibRenderer renderer, RaylibInput windowInput, SwitchableInput input, InputScriptPlayer? player, ReplayClock? scriptClock, long started, Action windowFrame)
    {
        using var recorder = o.Record is { } recordPath
            ? InputRecorder.Open(recordPath, string.Create(CultureInfo.InvariantCulture, $"Recorded by Knotty Days on {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC.\nReplay: --script {Path.GetFileName(recordPath)} --seed {host.Engine.Seed} --device {Display.Width}x{Display.Height} --scene {SceneManager.ActiveScene.Name}"))
            : null;
        var pacer = new FramePacer();
        var stats = o.Stats ? new FrameStats() : null;
        if (stats is not null)
        {
            stats.Memory = () => string.Create(
                CultureInfo.InvariantCulture,
                $"{renderer.LoadedPages.Count} pages on the GPU ({renderer.LoadedPages.Bytes / (1024.0 * 1024.0):0.0} MiB), {renderer.WaitingPages.Count} decoded ahead ({renderer.WaitingPages.Bytes / (1024.0 * 1024.0):0.0} MiB){MallocTuning.StatsText()}");
        }

        var frames = 0;
        var startUp = new StartUpLog(started);
        var exitCode = ExitCodes.Ok;
        var cursor = CursorShape.Default;
        while (true)
        {
            var t0 = Stopwatch.GetTimestamp();
            var last = Raylib.WindowShouldClose() || host.QuitRequested || Interrupted();
            var layout = new WindowLayout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Display.Width, Display.Height);
            renderer.Layout = layout;
            windowInput.Layout = layout;
            if (player is { IsFinished: false })
            {
                player.BeforeFrame();
                if (player.Failed)
                {
                    Log.Error(player.Error!);
                    exitCode = ExitCodes.Failed;
                    last = true;
                }
                else if (player.QuitRequested)
                {
                    last = true;
                }
                else if (player.IsFinished)
                {
                    input.UseWindow();
                    scriptClock?.Release();
                }
            }

            last |= frames + 1 >= o.Frames;
            if (last && o.Screenshot is { } shot)
            {
                renderer.RequestScreenshot(shot);
            }

            scriptClock?.Step(ScriptFrameTime);
            FrameBegins();
            using (FrameCosts.Measure("game frame"))
            {
                host.RunFrame(); // what the steps measured inside it leave: the game's own work
            }

            frames++;
            var homePanelNow = startUp.AfterFrame();
            player?.AfterFrame();
            windowFrame(); // the window's own keys, read with the frame's input
            cursor = ShowCursor(cursor);
            recorder?.Observe(windowInput, GameTime.DeltaTime, Display.Height);
            stats?.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds, renderer.DrawCalls, renderer.ItemsDrawn);
            stats?.AddUpload(renderer.UploadSeconds);
            if (homePanelNow)
            {
                stats?.MarkHomePanel(); // the frames after the one that first showed it
                _ = JitWarmUp.Start(typeof(GameFacade).Assembly, typeof(GameHost).Assembly, typeof(OVEventManager).Assembly);
            }
            if (last)
            {
                break;
            }

            var fps = GameTime.TargetFrameRate > 0 ? GameTime.TargetFrameRate : 60;
            pacer.Wait(fps);
        }

        stats?.Finish(renderer.DrawCalls, renderer.ItemsDrawn);
        if (renderer.ScreenshotFailures > 0 && exitCode == ExitCodes.Ok)
        {
            Log.Error("A screenshot could not be saved.");
            exitCode = ExitCodes.Failed;
        }

        return exitCode;
    }

    private static IAudioDevice OpenAudio()
    {
        if (SoundHardware.MayExist())
        {
            Raylib.InitAudioDevice();
        }

        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioDevice();
        }

        Log.Warning("No sound device: the game runs silent.");
        return new SilentAudioDevice();
    }
}
