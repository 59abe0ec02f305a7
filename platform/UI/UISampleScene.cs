/*
 * Builds a demonstration scene in code: a camera, a scaled canvas and, under it, texts, a button,
 * a slider and a scroll area. Source wraps Build for a host, and Build makes the canvas before the
 * rest because everything else visible is parented below it. The private builders assemble their
 * controls from the Box and Label helpers, which create an object, parent it, then size and place
 * it. Creation order matters, since UISystem draws children in list order and later siblings cover
 * earlier ones. Listeners that capture locals keep the click count and the slider's text up to
 * date.
 */
using System.Globalization;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Typography;

namespace KnottyDays.Platform.UI;

/// <summary>
/// A scene built in code ("UISample") that shows the UI toolkit at work: texts in the five languages
/// (one wrapping in a narrow box), a button that counts its clicks, a slider with its value, and a
/// scroll area of rows. The window smoke test and screenshots use it.
/// </summary>
public static class UISampleScene
{
    public const string Name = "UISample";

    private static readonly Color Ink = Color.FromBytes(74, 52, 40);
    private static readonly Color Paper = Color.FromBytes(255, 246, 232);
    private static readonly Color Accent = Color.FromBytes(232, 120, 84);
    private static readonly Color Leaf = Color.FromBytes(120, 178, 120);

    /// <summary>The scene as a source a host can be given.</summary>
    public static ISceneSource Source { get; } = new CodeSceneSource(Name, Build);

    /// <summary>Fills a scene with the sample.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = Color.FromBytes(250, 236, 214);

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        // The positions and sizes below are written in units of this 1080 by 1920 reference, so
        // changing it means laying the sample out again.
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0f;

        // Made before its siblings so that it is drawn behind them. Its size is left at zero
        // because the anchors set next, from corner to corner, stretch it over the canvas.
        var backdrop = Box("Backdrop", canvas.Transform, Vector2.Zero, Vector2.Zero, Paper);
        backdrop.RectTransform.AnchorMin = Vector2.Zero;
        backdrop.RectTransform.AnchorMax = Vector2.One;

        Label("Title", canvas.Transform, new Vector2(0f, 860f), new Vector2(1000f, 100f), "UI Sample", 64, TextLanguage.English, TextAnchor.MiddleCenter);
        // The two day labels share a row: their positions are 500 apart and each is 460 wide,
        // which leaves a gap of 40.
        Label("Day (zh-Hans)", canvas.Transform, new Vector2(-250f, 740f), new Vector2(460f, 90f), "第 12 天", 60, TextLanguage.SimplifiedChinese, TextAnchor.MiddleCenter);
        Label("Day (en)", canvas.Transform, new Vector2(250f, 740f), new Vector2(460f, 90f), "12 DAY", 60, TextLanguage.English, TextAnchor.MiddleCenter);
        Label("Traditional", canvas.Transform, new Vector2(0f, 630f), new Vector2(960f, 70f), "今天天氣很好，我們去散步吧。", 44, TextLanguage.TraditionalChinese, TextAnchor.MiddleLeft);
        Label("Japanese", canvas.Transform, new Vector2(0f, 550f), new Vector2(960f, 70f), "今日はいい天気ですね。散歩に行きましょう。", 44, TextLanguage.Japanese, TextAnchor.MiddleLeft);
        Label("Korean", canvas.Transform, new Vector2(0f, 470f), new Vector2(960f, 70f), "오늘은 날씨가 좋네요. 산책하러 갈까요?", 44, TextLanguage.Korean, TextAnchor.MiddleLeft);

        var frame = Box("Narrow Box", canvas.Transform, new Vector2(-300f, 250f), new Vector2(360f, 300f), Color.FromBytes(250, 222, 190));
        // The text is a child of the frame and smaller by 40 in width and 30 in height, which
        // keeps a margin. The sentence at size 40 is too long for 320 units, so it has to wrap.
        var wrapped = Label("Wrapped", frame.Transform, Vector2.Zero, new Vector2(320f, 270f), "这是一个很长的句子，用来测试窄框中的自动换行。", 40, TextLanguage.SimplifiedChinese, TextAnchor.UpperLeft);
        wrapped.LineSpacing = 1.1f;

        BuildButton(canvas.Transform);
        BuildSlider(canvas.Transform);
        BuildScrollArea(canvas.Transform);
    }

    /// <summary>
    /// The image and the Button component sit on one object; the caption is a child, so it moves
    /// with the button and is drawn over it.
    /// </summary>
    private static void BuildButton(Transform parent)
    {
        var image = Box("Button", parent, new Vector2(250f, 320f), new Vector2(380f, 140f), Accent);
        var button = image.SceneObject.AddComponent<Button>();
        var label = Label("Label", image.Transform, Vector2.Zero, new Vector2(360f, 120f), "按钮 Button", 48, TextLanguage.SimplifiedChinese, TextAnchor.MiddleCenter);
        // Label paints its text with Ink, so the caption's own colour has to be set after the
        // call.
        label.Color = Color.white;
        // The listener captures this local, so the count lives as long as the listener does and
        // starts from zero with each build.
        var clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            label.Value = string.Create(CultureInfo.InvariantCulture, $"× {clicks}");
        });
    }

    /// <summary>
    /// The track carries the Slider; the fill and the handle are its children, handed to the slider
    /// as the rectangles it works with. The handle is created after the fill so that it is drawn on
    /// top.
    /// </summary>
    private static void BuildSlider(Transform parent)
    {
        var track = Box("Slider", parent, new Vector2(0f, -20f), new Vector2(800f, 36f), Color.FromBytes(226, 204, 180));
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Transition = SelectionTransition.None;
        var fill = Box("Fill", track.Transform, Vector2.Zero, Vector2.Zero, Leaf);
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = Vector2.One;
        // Out of the raycast, the fill does not catch a press meant for the track below it.
        fill.RaycastTarget = false;
        var handle = Box("Handle", track.Transform, Vector2.Zero, new Vector2(56f, 84f), Accent);
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        var value = Label("Value", parent, new Vector2(0f, 60f), new Vector2(800f, 70f), "音量 0.60", 40, TextLanguage.SimplifiedChinese, TextAnchor.MiddleCenter);
        // The listener is attached before the value is set, and the label's first text already
        // reads 0.60, so the two agree whether or not the assignment raises the event. The format
        // keeps two decimals: 0.456 shows as 0.46.
        slider.OnValueChanged.AddListener(v => value.Value = string.Create(CultureInfo.InvariantCulture, $"音量 {v:0.00}"));
        slider.Value = 0.6f;
    }

    private static void BuildScrollArea(Transform parent)
    {
        var viewport = Box("Scroll Area", parent, new Vector2(0f, -470f), new Vector2(800f, 700f), Color.FromBytes(244, 226, 204));
        // The mask clips what the children draw to this rectangle, which hides the rows that lie
        // beyond the 700 units of height.
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollArea>();
        scroll.Horizontal = false;

        var content = new SceneObject("Content").AddComponent<RectTransform>();
        content.SetParent(viewport.Transform, false);
        // The anchors span the top edge of the viewport and the pivot is at the top centre, so the
        // content takes the viewport's width and grows downwards as its height changes.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The side padding of 20 leaves 760 of the 800 units of width, the width the rows are made
        // with.
        column.Padding = new RectOffset(20f, 20f, 20f, 20f);
        column.Spacing = 16f;
        column.ChildControlWidth = true;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        // The height follows the rows: 12 of 110, 11 gaps of 16 and 40 of padding make 1536, more
        // than twice the viewport, so there is something to scroll. UISystem runs size fitters
        // before layout groups on the same object.
        fitter.VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        for (var i = 1; i <= 12; i++)
        {
            // The position stays zero because the column places the rows. Even rows are white and
            // odd ones tinted, so neighbours can be told apart.
            var row = Box(string.Create(CultureInfo.InvariantCulture, $"Row {i}"), content, Vector2.Zero, new Vector2(760f, 110f), i % 2 == 0 ? Color.white : Color.FromBytes(255, 236, 214));
            Label("Label", row.Transform, Vector2.Zero, new Vector2(700f, 100f), string.Create(CultureInfo.InvariantCulture, $"第 {i} 天 · Day {i}"), 40, TextLanguage.SimplifiedChinese, TextAnchor.MiddleLeft).RaycastTarget = false;
        }
    }

    /// <summary>
    /// Makes a coloured rectangle. The parent is set first because size and position are relative
    /// to it; the image is returned so that callers can change anchors or add components.
    /// </summary>
    private static Image Box(string name, Transform parent, Vector2 position, Vector2 size, Color color)
    {
        var image = new SceneObject(name).AddComponent<Image>();
        var rt = image.RectTransform;
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Makes a text in the same order as Box, with the Ink colour. Callers that want another
    /// colour, line spacing or raycast setting change it on the returned text.
    /// </summary>
    private static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string value, int fontSize, TextLanguage language, TextAnchor alignment)
    {
        var text = new SceneObject(name).AddComponent<Text>();
        var rt = text.RectTransform;
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        text.Value = value;
        text.FontSize = fontSize;
        text.Language = language;
        text.Alignment = alignment;
        text.Color = Ink;
        return text;
    }
}
