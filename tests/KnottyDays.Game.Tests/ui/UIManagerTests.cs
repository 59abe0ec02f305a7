/*
 * Drives UIManager's panel stack, panel cache and panel table with small hand-made scenes. The
 * stack tests push and pop panels that write each callback into one shared journal, so the order
 * of calls across panels can be compared as a list. The table tests read a JSON resource written
 * by the constructor, or pass JSON straight to the parser. The second class replaces the engine
 * halfway through and checks that the manager, its panels and the facade do not carry over.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
namespace KnottyDays.Game.Tests.ui;

public sealed class UIManagerTests : IDisposable
{
    private readonly GameFixture fx = new();
    private readonly List<string> journal = [];

    public UIManagerTests()
    {
        // Written before a test first asks for UIManager.Instance. One entry has a number and the
        // other has none, which the table test relies on.
        fx.WriteResource("Jsons/UIPanelType.json", """{"infoList":[{"panelTypeString":"AD_Panel","path":"x","panelType":3},{"panelTypeString":"Top_Panel","path":"UI/Top"}]}""");
    }

    public void Dispose() => fx.Dispose();

    private sealed class JournalPanel : BasePanel
    {
        /// <summary>
        /// Panel replaces this list with the test's shared one; with a list of its own, a panel
        /// could not show its order relative to the others.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        public override void OnEnter() => Journal.Add(Name + " enter");

        public override void OnPause() => Journal.Add(Name + " pause");

        public override void OnResume() => Journal.Add(Name + " resume");

        public override void OnExit() => Journal.Add(Name + " exit");
    }

    /// <summary>
    /// The object is named after the enum member: pushes find the panel by that name, and journal
    /// entries begin with it.
    /// </summary>
    private JournalPanel Panel(UIPanelType type)
    {
        var panel = new SceneObject(type.ToString()).AddComponent<JournalPanel>();
        panel.Journal = journal;
        return panel;
    }

    [Fact]
    public void Push_pauses_the_top_and_pop_resumes_it()
    {
        Panel(UIPanelType.Level_Panel);
        Panel(UIPanelType.Top_Panel);
        var ui = UIManager.Instance;
        ui.PushPanel(UIPanelType.Level_Panel);
        ui.PushPanel(UIPanelType.Top_Panel);
        ui.PopPanel();
        // The covered panel pauses before the new one enters, and the top one exits before the
        // panel below resumes.
        Assert.Equal(["Level_Panel enter", "Level_Panel pause", "Top_Panel enter", "Top_Panel exit", "Level_Panel resume"], journal);
    }

    [Fact]
    public void Pop_all_exits_every_panel_top_first_and_an_empty_pop_does_nothing()
    {
        Panel(UIPanelType.Level_Panel);
        Panel(UIPanelType.Top_Panel);
        Panel(UIPanelType.AD_Panel);
        var ui = UIManager.Instance;
        ui.PushPanel(UIPanelType.Level_Panel);
        ui.PushPanel(UIPanelType.Top_Panel);
        ui.PushPanel(UIPanelType.AD_Panel);
        journal.Clear();
        ui.PopAllPanel();
        // Popping everything works like repeated single pops, so each covered panel is resumed
        // just before its own exit.
        Assert.Equal(["AD_Panel exit", "Top_Panel resume", "Top_Panel exit", "Level_Panel resume", "Level_Panel exit"], journal);
        journal.Clear();
        ui.PopPanel();
        Assert.Empty(journal);
        Assert.Empty(ui.Stack);
    }

    [Fact]
    public void A_panel_found_once_stays_cached_when_its_object_is_deactivated()
    {
        var panel = Panel(UIPanelType.CaiDan_Panel);
        var ui = UIManager.Instance;
        ui.PushPanel(UIPanelType.CaiDan_Panel);
        ui.PopPanel();
        // A fresh search that passes over inactive objects would miss the panel now, so the second
        // push has to be served from the cache.
        panel.SceneObject.SetActive(false);
        ui.PushPanel(UIPanelType.CaiDan_Panel);
        Assert.Same(panel, ui.FindPanel(UIPanelType.CaiDan_Panel));
        Assert.Equal(2, journal.Count(j => j == "CaiDan_Panel enter"));
    }

    [Fact]
    public void The_table_type_comes_from_the_member_name_not_the_number()
    {
        // This entry carries the number 3 and the next has no number, yet both are filed under the
        // member their text names.
        Assert.Equal("x", UIManager.Instance.PanelPaths[UIPanelType.AD_Panel]);
        Assert.Equal("UI/Top", UIManager.Instance.PanelPaths[UIPanelType.Top_Panel]);
    }

    /// <summary>A hand-edited table with broken entries still gives the panels of its good ones, and says which entries it skipped.</summary>
    [Fact]
    public void Broken_entries_of_the_table_are_skipped_with_an_error_and_the_rest_count()
    {
        using var log = KnottyDays.Platform.Diagnostics.Log.Capture();
        var paths = UIManager.ParsePanelTable("""
            {"infoList":[null,{"panelTypeString":"Home_Panel","path":null},{"panelTypeString":"Nope","path":"UI/Nope"},
             {"panelTypeString":null,"path":"UI/Null"},{"panelTypeString":"Top_Panel","path":"UI/Top"}]}
            """);
        // Four entries are dropped, each with one error: a null entry, a null path, an unknown
        // name and a null name. Only Top_Panel has both a known name and a path.
        Assert.Equal(new Dictionary<UIPanelType, string> { [UIPanelType.Top_Panel] = "UI/Top" }, paths);
        Assert.Equal(4, log.Messages(KnottyDays.Platform.Diagnostics.LogLevel.Error).Count(m => m.Contains("is skipped", StringComparison.Ordinal)));
        // A null list gives an empty table instead of throwing.
        Assert.Empty(UIManager.ParsePanelTable("""{"infoList":null}"""));
    }
}

public sealed class StaleSceneTests : IDisposable
{
    private readonly GameFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_new_engine_forgets_the_panels_and_the_facade_of_the_old_one()
    {
        fx.WriteResource("Jsons/UIPanelType.json", """{"infoList":[]}""");
        new SceneObject("Top_Panel").AddComponent<BasePanel>();
        var old = UIManager.Instance;
        old.PushPanel(UIPanelType.Top_Panel);
        new SceneObject("UICanvas").SetActive(false);

        // Constructing a host makes it the current engine; that side effect is all the test needs
        // from it. Objects created from here on belong to the new one.
        _ = new HeadlessHost();
        var fresh = new SceneObject("Top_Panel").AddComponent<BasePanel>();
        Assert.NotSame(old, UIManager.Instance);
        UIManager.Instance.PushPanel(UIPanelType.Top_Panel);
        // Both engines have a panel of this name, so getting the fresh one shows that the old
        // cache is gone.
        Assert.Same(fresh, UIManager.Instance.FindPanel(UIPanelType.Top_Panel));
        Assert.Null(GameFacade.Instance);
    }
}
