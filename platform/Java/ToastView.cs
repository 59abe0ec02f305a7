using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Typography;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Java;

/// <summary>
/// Shows the visible toast of <see cref="Toasts"/> in the game: a rounded dark label near the bottom of
/// the screen, over everything, fading in and out with the toast. The label is made the first time a
/// toast shows and kept across scene loads; it allocates nothing while a toast stays the same.
/// </summary>
internal sealed class ToastView : IFrameSystem
{
    private const int SortingOrder = 32000;
    private readonly Toasts toasts;
    private SceneObject? root;
    private CanvasGroup? group;
    private Text? label;
    private RectTransform? plate;
    private string? shown;

    public ToastView(Toasts toasts) => this.toasts = toasts;

    public void RunFrame(FrameStage stage, FrameContext context)
    {
        if (!toasts.TryGetVisible(out var text, out var alpha))
        {
            if (root is not null && !root.IsDestroyed && root.ActiveSelf)
            {
                root.SetActive(false);
            }

            return;
        }

        if (root is null || root.IsDestroyed)
        {
            Build();
        }

        if (!root!.ActiveSelf)
        {
            root.SetActive(true);
        }

        if (!ReferenceEquals(text, shown))
        {
            shown = text;
            label!.Value = text;
            // One line when it fits the screen's width, else two wrapped lines on a full-width plate.
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
            var width = label.PreferredWidth;
            var oneLine = width <= 860f;
            label.HorizontalOverflow = oneLine ? HorizontalWrapMode.Overflow : HorizontalWrapMode.Wrap;
            plate!.SizeDelta = oneLine ? new Vector2(MathF.Max(240f, width + 100f), 112f) : new Vector2(960f, 172f);
        }

        group!.Alpha = alpha;
    }

    private void Build()
    {
        root = new SceneObject("ToastOverlay");
        var rect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.FullWindow = true;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        _ = rect;

        var plateObject = SceneObject.Create("Toast", root.Transform);
        plate = plateObject.AddComponent<RectTransform>();
        plate.AnchorMin = plate.AnchorMax = new Vector2(0.5f, 0f);
        plate.Pivot = new Vector2(0.5f, 0f);
        plate.AnchoredPosition = new Vector2(0f, 300f);
        group = plateObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var background = plateObject.AddComponent<Image>();
        background.Sprite = OverlayUi.Rounded();
        background.Type = ImageType.Sliced;
        background.Color = new Color(0.357f, 0.227f, 0.161f, 0.88f);
        background.RaycastTarget = false;

        var textObject = SceneObject.Create("Text", plateObject.Transform);
        var textRect = textObject.AddComponent<RectTransform>();
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = new Vector2(-64f, -24f);
        label = textObject.AddComponent<Text>();
        label.FontSize = 40;
        label.Color = new Color(1f, 0.957f, 0.878f, 1f);
        label.Alignment = TextAnchor.MiddleCenter;
        EngineObject.KeepAcrossSceneLoads(root);
    }
}
