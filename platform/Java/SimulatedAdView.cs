using System.Globalization;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.Typography;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Java;

/// <summary>
/// Draws the simulated ad network in the window, every frame after the game's updates (and the banner
/// and rectangle once more before the layout): a banner strip at the bottom of the screen, which the
/// game's area then keeps clear of (or where the game placed it), the rectangle ad where the game asked,
/// and a shown interstitial or rewarded video as a full-window card. Every ad is labelled a simulated
/// ad and shows a house ad of our own art; the card has a countdown and a close button (Escape closes
/// it too). A click on the house ad of a banner, the rectangle or an interstitial takes the player to
/// what it shows (<see cref="HouseAds"/>: a day, the cards) and closes a full-window ad first; a
/// rewarded video's picture takes no click, so a stray tap cannot cost the reward.
/// </summary>
internal sealed class SimulatedAdView : IFrameSystem
{
    private const int SortingOrder = 31000;

    /// <summary>A full-window ad on top answers Enter and Space with nothing (only its close button or Escape end it).</summary>
    internal static readonly IDefaultButton NoDefault = new Nothing();
    // About a phone banner's 50 dp, in canvas units of the 1080-wide reference.
    private static readonly Vector2 BannerSize = new(1000f, 118f);
    // The strip a banner takes along the bottom of the display: the banner and a margin above and below.
    private const float StripMargin = 10f;
    private const float StripHeight = 118f + (2f * StripMargin);
    private static readonly Vector2 RectSize = new(640f, 520f);

    private readonly Func<SimulatedAdNetwork?> network;
    private readonly IReadOnlyList<string> art;
    private readonly Toasts toasts;
    private SceneObject? root;
    private Sprite? rounded;
    private Ad? banner;
    private Ad? rect;
    private Card? card;
    private HouseAds? houseAds;
    private int shownSeconds = -1;

    public SimulatedAdView(Func<SimulatedAdNetwork?> network, IReadOnlyList<string> art, Toasts toasts)
    {
        this.network = network;
        this.art = art;
        this.toasts = toasts;
    }

    // Callbacks of the previous frame have arrived before the frame's updates read them.
    private static readonly TimeSpan CallbackWait = TimeSpan.FromMilliseconds(250);

    public void RunFrame(FrameStage stage, FrameContext context)
    {
        if (network() is not { } ads)
        {
            return;
        }

        if (stage == FrameStage.BeforePointerEvents)
        {
            ads.WaitForCallbacks(CallbackWait);
            return;
        }

        if (stage == FrameStage.BeforeRender)
        {
            // Once more before the layout: a banner hidden or shown by the frame's timed sequences
            // (a day's result) takes or gives back its strip in this very frame, so what the game
            // places at the end of it (the rectangle ad) is placed on the layout that is drawn.
            if (root is { IsDestroyed: false })
            {
                ShowPlaced(ads, context.Engine);
            }

            return;
        }

        ads.Advance(GameTime.UnscaledDeltaTime);
        if (ads.Showing is not null && Input.BackKeyPressed)
        {
            Close(ads);
        }

        if (root is null || root.IsDestroyed)
        {
            Build(ads, HouseAds.Of(context.Engine));
        }

        ShowPlaced(ads, context.Engine);
        ShowCard(ads.Showing);
    }

    // The banner and the rectangle as the game wants them now, and the banner's strip.
    private void ShowPlaced(SimulatedAdNetwork ads, Engine engine)
    {
        SimulatedAdNetwork.Placement? bannerAd = null, rectAd = null;
        foreach (var ad in ads.Placements)
        {
            if (ad.Wanted && ad.Loaded && ad.Kind == SimulatedAdNetwork.AdKind.Banner)
            {
                bannerAd = ad;
            }
            else if (ad.Wanted && ad.Loaded && ad.Kind == SimulatedAdNetwork.AdKind.Rectangle)
            {
                rectAd = ad;
            }
        }

        banner!.Show(bannerAd, this, strip: true);
        rect!.Show(rectAd, this, strip: false);
        ReserveStrip(engine, banner.InStrip);
    }

    // While a banner is up along the bottom the game keeps to the display above its strip, as a phone
    // game does around its banner: the banner never covers the inventory bar or anything a day shows.
    private void ReserveStrip(Engine engine, bool inStrip)
    {
        var inset = inStrip && root!.GetComponent<Canvas>() is { } canvas ? StripHeight * canvas.ScaleFactor : 0f;
        if (inset != engine.BottomInset)
        {
            engine.SetBottomInset(inset);
        }
    }

    private void Close(SimulatedAdNetwork ads) => ads.CloseShowing();

    private void Build(SimulatedAdNetwork ads, HouseAds house)
    {
        houseAds = house;
        rounded = OverlayUi.Rounded();
        root = OverlayUi.Canvas("SimulatedAds", SortingOrder);
        banner = new Ad(root, "Banner", BannerSize, rounded, compact: true, Click);
        rect = new Ad(root, "RectangleAd", RectSize, rounded, compact: false, Click);
        card = new Card(root, rounded, () => Close(ads), () => Click(ads.Showing));
        ads.ClosedEarly += _ => toasts.Show(DesktopTexts.ClosedEarly, Toasts.LongSeconds);
    }

    private void ShowCard(SimulatedAdNetwork.Placement? shown)
    {
        var view = card!;
        if (shown is null)
        {
            view.Root.SetActive(false);
            shownSeconds = -1;
            return;
        }

        if (!view.Root.ActiveSelf)
        {
            view.Root.SetActive(true);
            view.Art.Sprite = ArtSprite(shown.Art);
            view.Art.RaycastTarget = shown.Kind == SimulatedAdNetwork.AdKind.Interstitial;
            view.Heading.Value = DesktopTexts.SimulatedAd;
            view.Caption.Value = DesktopTexts.HouseAd;
        }

        var seconds = (int)MathF.Ceiling(shown.TimeLeft);
        if (seconds == shownSeconds)
        {
            return;
        }

        shownSeconds = seconds;
        var video = shown.Kind == SimulatedAdNetwork.AdKind.RewardedVideo;
        var count = seconds.ToString(CultureInfo.InvariantCulture);
        view.Countdown.Value = seconds > 0
            ? string.Format(CultureInfo.InvariantCulture, video ? DesktopTexts.RewardIn : DesktopTexts.AdEndsIn, count)
            : video ? DesktopTexts.RewardEarned : DesktopTexts.AdOver;
        // Counting down, a small × in the corner (a video closed now pays nothing); once over, a wide
        // Close button at the bottom of the card.
        var over = seconds <= 0;
        view.CloseLabel.Value = over ? DesktopTexts.Close : "×";
        view.CloseRect.AnchorMin = view.CloseRect.AnchorMax = view.CloseRect.Pivot = over ? new Vector2(0.5f, 0f) : new Vector2(1f, 1f);
        view.CloseRect.SizeDelta = over ? new Vector2(400f, 120f) : new Vector2(120f, 120f);
        view.CloseRect.AnchoredPosition = over ? new Vector2(0f, 40f) : new Vector2(-24f, -24f);
    }

    // The picture of an ad's pick: the game's house ad, or without any the plug-in's own art.
    private Sprite? ArtSprite(int pick)
    {
        var path = houseAds?.Pick(pick)?.Sprite ?? (art.Count == 0 ? null : art[(int)((uint)pick % (uint)art.Count)]);
        return path is null ? null : Resources.Load<Sprite>(path);
    }

    // A click on a house ad: a full-window ad closes first (an interstitial pays nothing either way),
    // then the player goes where the ad shows.
    private void Click(SimulatedAdNetwork.Placement? ad)
    {
        if (ad is null || network() is not { } ads)
        {
            return;
        }

        var pick = ad.IsFullWindow ? ad.Art : ad.Id.Length;
        if (ad.IsFullWindow)
        {
            if (ad.Kind != SimulatedAdNetwork.AdKind.Interstitial || !ReferenceEquals(ads.Showing, ad))
            {
                return;
            }

            ads.CloseShowing();
        }

        Log.Info($"House ad clicked on the {ad.Kind} \"{ad.Id}\".");
        houseAds?.Pick(pick)?.Open();
    }

    /// <summary>
    /// A banner or rectangle ad: a plate with a house-ad picture and the label. The banner says
    /// "simulated ad · house ad" on one line beside its picture; the rectangle gives each its own line
    /// under the picture, so neither wraps in any language.
    /// </summary>
    private sealed class Ad
    {
        private readonly RectTransform rect;
        private readonly Image picture;
        private readonly Text label;
        private readonly Text? heading;
        private SimulatedAdNetwork.Placement? shown;
        private (int X, int Y)? placedAt;

        public Ad(SceneObject root, string name, Vector2 size, Sprite rounded, bool compact, Action<SimulatedAdNetwork.Placement?> click)
        {
            rect = OverlayUi.Rect(root, name, new Vector2(0.5f, 0f), size);
            OverlayUi.Plate(rect.SceneObject, rounded, OverlayUi.Paper, blocks: true);
            rect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => click(shown));
            var pictureRect = OverlayUi.Rect(rect.SceneObject, "Art", compact ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f),
                compact ? new Vector2(100f, 100f) : new Vector2(340f, 340f), compact ? new Vector2(14f, 0f) : new Vector2(0f, -24f));
            picture = pictureRect.SceneObject.AddComponent<Image>();
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            if (compact)
            {
                label = OverlayUi.Label(rect.SceneObject, "Label", 40, OverlayUi.Ink, TextAnchor.MiddleLeft);
                label.RectTransform.SizeDelta = new Vector2(-150f, -16f);
                label.RectTransform.AnchoredPosition = new Vector2(64f, 0f);
                // The strip has room for one line only: a longer translation shrinks to fit rather than lose its end.
                label.HorizontalOverflow = HorizontalWrapMode.Overflow;
                label.ResizeTextForBestFit = true;
                label.ResizeTextMinSize = 26;
                label.ResizeTextMaxSize = 40;
            }
            else
            {
                heading = Line(rect.SceneObject, "Heading", 40, OverlayUi.Accent, bottom: 78f);
                heading.FontStyle = FontStyle.Bold;
                label = Line(rect.SceneObject, "Label", 34, OverlayUi.Ink, bottom: 24f);
            }

            rect.SceneObject.SetActive(false);
        }

        /// <summary>True while the ad is shown in the strip along the bottom of the display.</summary>
        public bool InStrip { get; private set; }

        /// <summary>
        /// Shows <paramref name="ad"/> (null hides it) where the game placed it. A banner without a place,
        /// or placed in the lower half of the display, takes the bottom strip (centred on the place's x):
        /// the game leaves that strip to it, so where the game's marker lay before the strip was taken
        /// does not matter. Anything else is centred on its point.
        /// </summary>
        public void Show(SimulatedAdNetwork.Placement? ad, SimulatedAdView view, bool strip)
        {
            if (ad is null)
            {
                if (rect.SceneObject.ActiveSelf)
                {
                    rect.SceneObject.SetActive(false);
                }

                shown = null;
                InStrip = false;
                return;
            }

            if (!ReferenceEquals(ad, shown))
            {
                shown = ad;
                picture.Sprite = view.ArtSprite(ad.Id.Length);
                if (heading is null)
                {
                    label.Value = DesktopTexts.SimulatedAd + " · " + DesktopTexts.HouseAd;
                }
                else
                {
                    heading.Value = DesktopTexts.SimulatedAd;
                    label.Value = DesktopTexts.HouseAd;
                }

                placedAt = null;
                rect.SceneObject.SetActive(true);
            }

            if (ad.Position == placedAt && placedAt is not null)
            {
                return;
            }

            placedAt = ad.Position;
            var width = Display.Width;
            var height = Display.Height;
            InStrip = strip && (ad.Position is not { } placed || placed.Y >= height * 0.5f);
            if (ad.Position is { } at && width > 0 && height > 0)
            {
                // The game gives pixels from the top-left corner of the screen.
                var x = at.X / (float)width;
                rect.AnchorMin = rect.AnchorMax = InStrip ? new Vector2(x, 0f) : new Vector2(x, 1f - (at.Y / (float)height));
                rect.Pivot = new Vector2(0.5f, InStrip ? 0f : 0.5f);
            }
            else
            {
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0f);
            }

            rect.AnchoredPosition = InStrip || ad.Position is null ? new Vector2(0f, StripMargin) : Vector2.Zero;
        }

        // One line of text across the plate, its foot bottom units above the plate's.
        private static Text Line(SceneObject plate, string name, int size, Color color, float bottom)
        {
            var text = OverlayUi.Label(plate, name, size, color);
            text.VerticalOverflow = VerticalWrapMode.Overflow;
            var line = text.RectTransform;
            line.AnchorMin = Vector2.Zero;
            line.AnchorMax = new Vector2(1f, 0f);
            line.Pivot = new Vector2(0.5f, 0f);
            line.SizeDelta = new Vector2(-48f, size * 1.5f);
            line.AnchoredPosition = new Vector2(0f, bottom);
            return text;
        }
    }

    /// <summary>The full-window card of an interstitial or a rewarded video.</summary>
    private sealed class Card
    {
        public Card(SceneObject root, Sprite rounded, Action close, Action click)
        {
            var backdrop = OverlayUi.Fill(root, "AdCard");
            Root = backdrop.SceneObject;
            OverlayUi.Flat(Root, OverlayUi.Dim, blocks: true);
            var plate = OverlayUi.Rect(Root, "Plate", new Vector2(0.5f, 0.5f), new Vector2(920f, 1380f));
            OverlayUi.Plate(plate.SceneObject, rounded, OverlayUi.Paper, blocks: true);

            var badge = OverlayUi.Rect(plate.SceneObject, "Badge", new Vector2(0.5f, 1f), new Vector2(560f, 96f), new Vector2(0f, -40f));
            OverlayUi.Plate(badge.SceneObject, rounded, OverlayUi.Accent, blocks: false);
            Heading = OverlayUi.Label(badge.SceneObject, "Heading", 48, OverlayUi.Paper);

            var artRect = OverlayUi.Rect(plate.SceneObject, "Art", new Vector2(0.5f, 0.5f), new Vector2(700f, 760f), new Vector2(0f, 60f));
            Art = artRect.SceneObject.AddComponent<Image>();
            Art.PreserveAspect = true;
            Art.RaycastTarget = false;
            artRect.SceneObject.AddComponent<Button>().OnClick.AddListener(click);

            var caption = OverlayUi.Rect(plate.SceneObject, "Caption", new Vector2(0.5f, 0f), new Vector2(820f, 90f), new Vector2(0f, 290f));
            Caption = OverlayUi.Label(caption.SceneObject, "Text", 44, OverlayUi.Ink);
            var countdown = OverlayUi.Rect(plate.SceneObject, "Countdown", new Vector2(0.5f, 0f), new Vector2(820f, 90f), new Vector2(0f, 190f));
            Countdown = OverlayUi.Label(countdown.SceneObject, "Text", 46, OverlayUi.Accent);

            var (button, label) = OverlayUi.Button(plate.SceneObject, "AdClose", rounded, new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-24f, -24f), OverlayUi.Ink, OverlayUi.Paper, close);
            CloseRect = (RectTransform)button.Transform;
            CloseLabel = label;
            Root.SetActive(false);
        }

        public SceneObject Root { get; }

        public Text Heading { get; }

        public Image Art { get; }

        public Text Caption { get; }

        public Text Countdown { get; }

        public RectTransform CloseRect { get; }

        public Text CloseLabel { get; }
    }

    private sealed class Nothing : IDefaultButton
    {
        public Button? DefaultButton => null;
    }
}
