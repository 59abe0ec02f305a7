using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.Scripting;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game.Tests.e2e;

/// <summary>
/// The shipped game in a fresh data folder of its own, headless, in a chosen device language; each
/// <see cref="Start"/> is a new run of the program (loader scene, then the game scene).
/// </summary>
public sealed class RealGame : IDisposable
{
    private readonly string language;

    public RealGame(string language = "en")
    {
        this.language = language;
        DataFolder = Path.Combine(Path.GetTempPath(), "knotty-game-" + Guid.NewGuid().ToString("N"));
    }

    public string DataFolder { get; }

    public Toasts Toasts { get; } = new();

    /// <summary>Input-script lines that solve day 1 once it shows: open the cabinet, take the key, drag it onto the drawer.</summary>
    public const string SolveDay1 = "tap @Cabinet\nwait 0.5\ntap @Key\nwait 0.5\ntap @Ok_Bt\nwait 0.3\ndrag @Slot_sfq_d29_ys @Drawer 0.6\nwait 2.0";

    /// <summary>The simulated ads of the run in place of the settings' (null: the settings, whose defaults fill at once).</summary>
    public DesktopAdOptions? Ads { get; init; }

    /// <summary>The emulated display (the desktop's --device).</summary>
    public (int Width, int Height) Display { get; init; } = (1080, 1920);

    public static string ScriptFolder => Path.Combine(Path.GetDirectoryName(RepositoryFolders.Resources)!, "tests", "KnottyDays.Game.Tests", "e2e");

    /// <summary>The day's own script beside its prefab: its golden path (<paramref name="wins"/>) or the one that loses it.</summary>
    public static string DayScript(string levelName, bool wins) =>
        Path.Combine(RepositoryFolders.Resources, "Prefabs", "Levels", wins ? LevelListCheck.WinScriptName(levelName) : LevelListCheck.LoseScriptName(levelName));

    /// <summary>Starts the program and waits until the game scene has run its first frames and the hint store its set-up.</summary>
    public HeadlessHost Start(params IHostAddOn[] addOns)
    {
        var host = new HeadlessHost(new GameHostOptions
        {
            StartScene = "Loading",
            ResourcesRoot = RepositoryFolders.Resources,
            DataFolder = DataFolder,
            Settings = GameHostOptions.SettingsInDataFolder,
            Language = language,
            DisplayWidth = Display.Width,
            DisplayHeight = Display.Height,
            AddOns = [new AndroidDesktopAddOn(Toasts, ads: Ads), .. addOns],
        });
        host.RunUntil(() => SceneObject.Find("UICanvas") is not null, 120);
        host.Step(30);
        return host;
    }

    /// <summary>The first-visit tutorials are marked as seen, so scripts go straight to the level.</summary>
    public void SkipTutorials()
    {
        var settings = new SettingsStore(new PersistentData(DataFolder));
        settings.SetInt(TagTool.Prefs_FirstEnterLevel, 1);
        settings.SetInt(TagTool.Prefs_FirstEnterLevel2, 1);
        settings.Save();
    }

    /// <summary>Plays script lines (or a script file of the e2e folder) and fails on a script error.</summary>
    public static void Play(HeadlessHost host, string lines)
    {
        var script = lines.EndsWith(".txt", StringComparison.Ordinal) ? InputScript.Load(Path.Combine(ScriptFolder, lines)) : InputScript.Parse(lines);
        var player = InputScriptPlayer.Run(host, script);
        Assert.Null(player.Error);
    }

    public string DataFile(string name) => Path.Combine(DataFolder, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
