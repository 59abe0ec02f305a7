using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Typography;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Java;

/// <summary>
/// Draws the top dialog of <see cref="DesktopDialogs"/> over the game, after the game's updates: a
/// dimmed window that takes every tap, a rounded card with the title, the message and one or two
/// buttons. Enter or Space press its default button (OK when there is one) through
/// <see cref="DefaultButtons"/>, the path they take for the game's panels too; Escape cancels.
/// </summary>
internal sealed class DesktopDialogView(DesktopDialogs dialogs) : IFrameSystem, IDefaultButton
{
    private const int SortingOrder = 31500;
    private const float MessageWidth = 780f;
    private SceneObject? root;
    private Text? title;
    private RectTransform? messageRect;
    private Text? message;
    private Button? ok;
    private Text? okLabel;
    private Button? close;
    private Text? closeLabel;
    private DesktopDialogs.Dialog? shown;

    /// <summary>While a dialog shows: its OK button, or its only button; nothing in the frame it opened (the key that opened it does not answer it).</summary>
    public Button? DefaultButton =>
        shown is { } dialog && ReferenceEquals(dialog, dialogs.Top) && dialog.OpenedAtFrame < GameTime.FrameCount
            ? (dialog.DefaultAnswer ? ok : close)
            : null;

    /// <summary>The overlay for <see cref="DefaultButtons"/>: this view while a dialog is up.</summary>
    public IDefaultButton? Shown() => dialogs.Top is null ? null : this;

    public void RunFrame(FrameStage stage, FrameContext context)
    {
        var top = dialogs.Top;
        if (top is not null && top.OpenedAtFrame < GameTime.FrameCount && Input.BackKeyPressed)
        {
            dialogs.Answer(false);
            top = dialogs.Top;
        }

        if (ReferenceEquals(top, shown))
        {
            return;
        }

        shown = top;
        if (top is null)
        {
            root?.SetActive(false);
            return;
        }

        if (root is null || root.IsDestroyed)
        {
            Build();
        }

        root!.SetActive(true);
        title!.Value = top.Title;
        title.SceneObject.SetActive(top.Title.Length > 0);
        message!.Value = top.Message;
        PlaceMessage(titled: top.Title.Length > 0);
        var two = !string.IsNullOrEmpty(top.Ok);
        ok!.SceneObject.SetActive(two);
        okLabel!.Value = top.Ok ?? string.Empty;
        closeLabel!.Value = string.IsNullOrEmpty(top.Close) ? DesktopTexts.Ok : top.Close;
        ((RectTransform)close!.Transform).AnchoredPosition = new Vector2(two ? -210f : 0f, 60f);
        ((RectTransform)ok.Transform).AnchoredPosition = new Vector2(210f, 60f);
        close.SceneObject.GetComponent<Image>()!.Color = two ? OverlayUi.Soft : OverlayUi.Accent;
        closeLabel.Color = two ? OverlayUi.Ink : OverlayUi.Paper;
    }

    private void Build()
    {
        var rounded = OverlayUi.Rounded();
        root = OverlayUi.Canvas("DesktopDialog", SortingOrder);
        var backdrop = OverlayUi.Fill(root, "Backdrop");
        OverlayUi.Flat(backdrop.SceneObject, OverlayUi.Dim, blocks: true);
        var card = OverlayUi.Rect(backdrop.SceneObject, "Card", new Vector2(0.5f, 0.5f), new Vector2(880f, 620f));
        OverlayUi.Plate(card.SceneObject, rounded, OverlayUi.Paper, blocks: true);
        var titleRect = OverlayUi.Rect(card.SceneObject, "Title", new Vector2(0.5f, 1f), new Vector2(780f, 110f), new Vector2(0f, -40f));
        title = OverlayUi.Label(titleRect.SceneObject, "Text", 56, OverlayUi.Ink);
        messageRect = OverlayUi.Rect(card.SceneObject, "Message", new Vector2(0.5f, 0.5f), new Vector2(MessageWidth, 260f), new Vector2(0f, 30f));
        message = OverlayUi.Label(messageRect.SceneObject, "Text", 44, OverlayUi.Ink);
        (close, closeLabel) = OverlayUi.Button(card.SceneObject, "DialogClose", rounded, new Vector2(0.5f, 0f), new Vector2(380f, 130f), new Vector2(0f, 60f), OverlayUi.Soft, OverlayUi.Ink, () => dialogs.Answer(false));
        (ok, okLabel) = OverlayUi.Button(card.SceneObject, "DialogOK", rounded, new Vector2(0.5f, 0f), new Vector2(380f, 130f), new Vector2(210f, 60f), OverlayUi.Accent, OverlayUi.Paper, () => dialogs.Answer(true));
    }

    /// <summary>
    /// A message that takes more than one line wraps at an even width, so it does not end on a lone
    /// word or character ("网络。" split after "网"); without a title it sits in the middle of the room
    /// above the buttons rather than under an empty band.
    /// </summary>
    private void PlaceMessage(bool titled)
    {
        var oneLine = message!.PreferredWidth;
        var lines = MathF.Ceiling(oneLine / MessageWidth);
        // Two ems of slack keep the even width from wrapping into one line more than the full width does.
        var width = lines > 1 ? MathF.Min(MessageWidth, (oneLine / lines) + (2f * message.FontSize)) : MessageWidth;
        messageRect!.SizeDelta = new Vector2(width, messageRect.SizeDelta.Y);
        messageRect.AnchoredPosition = new Vector2(0f, titled ? 30f : 95f);
    }
}
