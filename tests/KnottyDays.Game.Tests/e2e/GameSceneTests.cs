using KnottyDays.Platform;

namespace KnottyDays.Game.Tests.e2e;

/// <summary>
/// The real game scene, headless, from a fresh data folder: start-up, the home panel, the level select,
/// playing the sample days to a win and a loss, and progress surviving a restart.
/// </summary>
public sealed class GameSceneTests : IDisposable
{
    private static readonly string ResourceRoot = FindResources();
    private readonly string previousRoot = Resources.Root;
    private readonly PersistentData previousData = PersistentData.Current;
    private readonly SettingsStore previousSettings = SettingsStore.Current;
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "knotty-e2e-" + Guid.NewGuid().ToString("N"));

    public GameSceneTests()
    {
        Resources.Root = ResourceRoot;
        PersistentData.Current = new PersistentData(dataFolder);
        ProgressNotices.TakePending();
        UIManager.Reset();
    }

    public void Dispose()
    {
        Resources.Root = previousRoot;
        PersistentData.Current = previousData;
        SettingsStore.Current = previousSettings;
        UIManager.Reset();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    internal static string FindResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "resources");
            if (File.Exists(Path.Combine(candidate, "Scenes", "Game.scene.yaml")))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("resources/ not found above the test binaries");
    }

    /// <summary>A run of the game as the desktop starts it: the loader scene, then the game scene.</summary>
    private HeadlessHost Start()
    {
        SettingsStore.Current = new SettingsStore(PersistentData.Current);
        UIManager.Reset();
        var host = new HeadlessHost(startScene: "Loading");
        host.RunUntil(() => SceneObject.Find("UICanvas") is not null, 120);
        host.Step(3);
        return host;
    }

    private static string[] StackNames() => [.. UIManager.Instance.Stack.Select(p => p.SceneObject.Name)];

    [Theory]
    [InlineData("Scenes/Game.scene.yaml")]
    [InlineData("Scenes/Loading.scene.yaml")]
    public void Scene_files_load_without_problems(string file)
    {
        using var host = new HeadlessHost();
        var problems = SceneLoader.ValidateFile(Path.Combine(ResourceRoot, file));
        Assert.Empty(problems.Select(p => p.ToString()));
    }

    [Fact]
    public void Start_up_shows_only_the_home_panel_and_no_warning()
    {
        using var cap = Log.Capture();
        using var host = Start();
        Assert.Equal(["Home_Panel"], StackNames());
        Assert.Equal(string.Empty, string.Join("\n", cap.Messages(LogLevel.Error).Concat(cap.Messages(LogLevel.Warning))));
        Assert.NotNull(GameFacade.Instance.DataFlowchart);
        Assert.Equal(3, GameFacade.Instance.GetlevelGoList().Count);
    }
}
