using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Bench;

/// <summary>
/// Hints in the real game scene, headless, day 1 loaded with its text hint open: opening the hint panel
/// from the top bar (the push, the hint store's choice of page, and the frame that draws it; budget:
/// under 5 ms), showing the answer pages, and one look-up in the language table (budget: 0 B).
/// </summary>
[MemoryDiagnoser]
public class HintBenchmarks
{
    private string _dataFolder = string.Empty;
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _dataFolder = Path.Combine(Path.GetTempPath(), "knotty-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new GameHostOptions
        {
            StartScene = "Loading",
            ResourcesRoot = RepositoryFolders.Resources,
            DataFolder = _dataFolder,
            Settings = _ =>
            {
                var settings = new SettingsStore();
                settings.SetInt(TagTool.Prefs_FirstEnterLevel, 1);
                return settings;
            },
        });
        while (TipMgr.Instance is not { AnwserTipEventList.Count: > 0 })
        {
            _host.Step();
        }

        GameFacade.Instance.LoadLevel(GameFacade.Instance.LevelSystem.Levels[0]);
        TipMgr.Instance.UpdateTextTipInfo(1);
        TipMgr.Instance.UpdateAnwserTipInfo(1);
        _host.Step(5);
        LTLocalization.GetText("t1");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }

    /// <summary>The hint button's work: push the panel, choose its page, draw a frame, then close it again.</summary>
    [Benchmark]
    public void OpenHintPanel()
    {
        UIManager.Instance.PushPanel(UIPanelType.TiShi_Mall_Panel);
        TipMgr.Instance!.OnClickTipBtn(false);
        _host!.Step();
        UIManager.Instance.PopPanel();
    }

    /// <summary>The view-answer button: the level's pages shown, the others hidden, a frame drawn.</summary>
    [Benchmark]
    public void ShowAnswerPages()
    {
        UIManager.Instance.PushPanel(UIPanelType.TiShi_Mall_Panel);
        TipMgr.Instance!.OnClickCheckAnwserTipBtn();
        _host!.Step();
        UIManager.Instance.PopPanel();
    }

    /// <summary>One look-up of a text in the loaded language table. Budget: 0 B.</summary>
    [Benchmark]
    public string LookUp() => LTLocalization.GetText("t1");
}
