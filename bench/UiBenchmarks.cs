/*
 * Builds a deep interface tree once, then measures frames in which a single value changes. Setup
 * creates the host, a camera and a scaled canvas, and hangs panels, sections, buttons and labels
 * below it through Element, which also keeps the tally. Frame sets a new opacity on the first
 * panel and steps the host, relying on the host and panel that Setup stored in fields.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.Typography;
using KnottyDays.Platform.UI;
namespace KnottyDays.Bench;

/// <summary>
/// One headless frame of a busy UI: 300 elements on a scaled canvas, in four panels of nested canvas
/// groups with vertical and grid layouts, buttons with labels in Chinese, English, Japanese and
/// Korean, a masked scroll area and a slider; one panel fades every frame. Budget: well under 1 ms and
/// nothing allocated per frame (text layouts are cached until their text changes).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    /// <summary>
    /// Labels and Languages are read with the same running index, so they must keep equal length
    /// and order for each text to get its own language.
    /// </summary>
    private static readonly string[] Labels = ["第 12 天", "12 DAY", "今日はいい天気", "오늘은 날씨가"];
    private static readonly TextLanguage[] Languages = [TextLanguage.SimplifiedChinese, TextLanguage.English, TextLanguage.Japanese, TextLanguage.Korean];

    private HeadlessHost _host = null!;
    private CanvasGroup _fading = null!;

    /// <summary>
    /// Counts the canvas and everything Element makes: 1 canvas + 4 panels + 8 sections + 4
    /// contents + 144 buttons + 144 labels + 2 slider parts = 307. The camera is left out.
    /// </summary>
    public int Elements { get; private set; }

    internal HeadlessHost Host => _host;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _host = new HeadlessHost(new GameHostOptions { Seed = 1, ResourcesRoot = RepositoryFolders.Resources }) { FrameTime = 1.0 / 60.0 };
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 9.6f;

        var canvas = new SceneObject("UICanvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        Elements = 1;
        for (var p = 0; p < 4; p++)
        {
            // The centres fall at 720, 240, -240 and -720; a step of 480 against a height of 460
            // leaves gaps of 20.
            var panel = Element<CanvasGroup>($"Panel{p}", canvas.Transform, new Vector2(0f, 720f - (p * 480f)), new Vector2(1040f, 460f));
            panel.Alpha = 0.9f;
            // Keeps the first panel only; its 0.9 opacity is overwritten from the first measured
            // frame.
            _fading ??= panel;
            for (var s = 0; s < 2; s++)
            {
                var section = Element<CanvasGroup>($"Section{s}", panel.Transform, new Vector2(s == 0 ? -265f : 265f, 0f), new Vector2(510f, 440f));
                Transform holder = section.Transform;
                if (s == 1)
                {
                    section.SceneObject.AddComponent<RectMask>();
                    var scroll = section.SceneObject.AddComponent<ScrollArea>();
                    // At 900 high inside a 440 section, the content overhangs by 460, which gives
                    // the scroll area a range to move through.
                    var content = Element<RectTransform>("Content", section.Transform, Vector2.Zero, new Vector2(510f, 900f));
                    scroll.Content = content;
                    scroll.Horizontal = false;
                    holder = content;
                    var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
                    // Four cells across need 4 × 120 + 3 × 6 = 498 of the 510 width.
                    grid.CellSize = new Vector2(120f, 80f);
                    grid.Spacing = new Vector2(6f, 6f);
                    grid.ConstraintCount = 4;
                }
                else
                {
                    var column = section.SceneObject.AddComponent<VerticalLayoutGroup>();
                    // Eighteen buttons of 22 with 17 gaps of 2 take 430 of the section's 440
                    // height.
                    column.Spacing = 2f;
                    column.ChildControlWidth = true;
                }

                for (var b = 0; b < 18; b++)
                {
                    var image = Element<Image>($"Button{b}", holder, Vector2.Zero, new Vector2(500f, 22f));
                    image.SceneObject.AddComponent<Button>();
                    var label = Element<Text>("Label", image.Transform, Vector2.Zero, new Vector2(116f, 24f));
                    label.Value = Labels[b % Labels.Length];
                    label.Language = Languages[b % Languages.Length];
                    label.FontSize = 16;
                    label.Alignment = TextAnchor.MiddleCenter;
                }
            }
        }

        var track = Element<Image>("Slider", canvas.Transform, new Vector2(0f, -900f), new Vector2(600f, 30f));
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.HandleRect = Element<Image>("Handle", track.Transform, Vector2.Zero, new Vector2(30f, 30f)).RectTransform;
        slider.Value = 0.5f;

        // Runs the first frames here, so building the initial layouts stays out of the
        // measurement.
        _host.Step(3);
    }

    private T Element<T>(string name, Transform parent, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        Elements++;
        // A request for RectTransform returns the one already added instead of adding a second.
        // The detour through Component is needed because C# does not allow a direct cast from
        // RectTransform to T.
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rt : rt.SceneObject.AddComponent<T>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        // The sine keeps opacity between 0 and 1, with one full fade taking 2π s, about 377
        // frames. It is set before the step so that the same frame has to process the change.
        _fading.Alpha = 0.5f + (0.5f * MathF.Sin(_host.Engine.Seed + (float)GameTime.TimeAsDouble));
        _host.Step();
    }
}
