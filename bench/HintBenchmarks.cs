using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Hosting;
namespace KnottyDays.Bench;

/// <summary>
/// Hints in the real game scene, headless, day 1 loaded with its text hint open: opening the hint panel
/// from the top bar (the push, the hint store's choice of page, and the frame that draws it; budget:
/// under 5 ms), showing the answer pages, and one look-up in the language table (budget: 0 B).
/// </summary>
[MemoryDiagnoser]
public class HintBenchmarks
{
    private GameSceneFixture? _game;
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameSceneFixture.Start("Loading");
        _host = _game.Host;
        while (TipMgr.Instance is not { AnwserTipEventList.Count: > 0 })
        {
            _host.Step();
        }

        _game.LoadDay(1, 0);
        TipMgr.Instance.UpdateTextTipInfo(1);
        TipMgr.Instance.UpdateAnwserTipInfo(1);
        _host.Step(5);
        LTLocalization.GetText("t1");
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();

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
