using System.Text.Json;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game;

/// <summary>
/// The one stack of panels. Pushing pauses the panel below and enters the new one; popping exits
/// the top and resumes the one below. Panels are found in the scene by name and cached.
/// </summary>
public sealed class UIManager
{
    private static readonly JsonSerializerOptions s_tableOptions = new() { IncludeFields = true };

    private Transform? canvasTransform;
    private Dictionary<UIPanelType, string> panelPathDict = [];
    private Dictionary<UIPanelType, BasePanel>? panelDict;
    private Stack<BasePanel>? panelStack;

    private UIManager() => ParseUIPanelTypeJson();

    /// <summary>
    /// The manager of the running game. It lives on the engine, so a new host (a test, a restart of
    /// the game scene) starts with a fresh one.
    /// </summary>
    public static UIManager Instance => SceneSingleton<UIManager>.GetOrCreate(static () => new UIManager());

    /// <summary>The panels on the stack, top first (for tests and tools).</summary>
    public IReadOnlyCollection<BasePanel> Stack => panelStack ?? (IReadOnlyCollection<BasePanel>)[];

    /// <summary>The panel on top of the stack, or null.</summary>
    public BasePanel? Top => panelStack is { Count: > 0 } stack ? stack.Peek() : null;

    internal IReadOnlyDictionary<UIPanelType, string> PanelPaths => panelPathDict;

    private Transform? CanvasTransform => canvasTransform ??= SceneObject.Find("UICanvas")?.Transform;

    public void PushPanel(UIPanelType panelType)
    {
        panelStack ??= new Stack<BasePanel>();
        if (panelStack.Count > 0)
        {
            panelStack.Peek().OnPause();
        }

        var panel = GetPanel(panelType);
        if (panel is null)
        {
            Log.Error($"No panel object named {panelType} is active in the scene.");
            return;
        }

        panelStack.Push(panel);
        panel.OnEnter();
    }

    public void PopPanel()
    {
        panelStack ??= new Stack<BasePanel>();
        if (panelStack.Count == 0)
        {
            return;
        }

        panelStack.Pop().OnExit();
        if (panelStack.Count > 0)
        {
            panelStack.Peek().OnResume();
        }
    }

    public void PopAllPanel()
    {
        var count = panelStack?.Count ?? 0;
        for (var i = 0; i < count + 2; i++)
        {
            PopPanel();
        }
    }

    public BasePanel FindPanel(UIPanelType ty) => panelDict?.TryGet(ty)!;

    private BasePanel? GetPanel(UIPanelType panelType)
    {
        panelDict ??= [];
        if (panelDict.TryGetValue(panelType, out var cached))
        {
            return cached;
        }

        var panel = SceneObject.Find(panelType.ToString())?.GetComponent<BasePanel>();
        if (panel is not null)
        {
            panelDict[panelType] = panel;
        }

        return panel;
    }

    private void ParseUIPanelTypeJson()
    {
        var text = Resources.LoadText("Jsons/UIPanelType");
        if (text is null)
        {
            panelPathDict = [];
            Log.Error("无法加载资源，路径为: Jsons/UIPanelType");
            return;
        }

        panelPathDict = ParsePanelTable(text);
    }

    /// <summary>
    /// The panel paths of the table's text. The table is written by hand, so a broken entry (null,
    /// no path, a name that is no panel type) is skipped with an error and the rest still count;
    /// a text that is not the table gives no paths.
    /// </summary>
    internal static Dictionary<UIPanelType, string> ParsePanelTable(string text)
    {
        var paths = new Dictionary<UIPanelType, string>();
        List<UIPanelInfo?>? entries;
        try
        {
            entries = JsonSerializer.Deserialize<UIPanelTypeJson>(text, s_tableOptions)?.infoList;
        }
        catch (JsonException e)
        {
            Log.Error($"Jsons/UIPanelType cannot be read: {e.Message}");
            return paths;
        }

        for (var i = 0; i < (entries?.Count ?? 0); i++)
        {
            var info = entries![i];
            if (info is null || string.IsNullOrEmpty(info.path) || !info.IsKnownType)
            {
                Log.Error($"Jsons/UIPanelType: entry {i + 1} is skipped: {(info is null ? "it is null" : info.IsKnownType ? "it has no path" : "it names no panel type")}.");
                continue;
            }

            paths[info.panelType] = info.path;
        }

        return paths;
    }

    /// <summary>The root of the panel table.</summary>
    public sealed class UIPanelTypeJson
    {
        public List<UIPanelInfo?>? infoList = [];
    }
}
