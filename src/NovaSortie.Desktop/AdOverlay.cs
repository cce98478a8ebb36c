/*
 * Lays out ad widgets over the game's interface from the state the ad service reports. Sync is the
 * entry point: it keeps the ad layer last in the root, reads the current ads, matches banners to
 * reusable views, and updates the full-screen view and CoversScreen. Positions are written for a
 * 1920 by 1080 reference screen and turned into window pixels through the Letterbox, so they are
 * worked out again on every Sync. Closing goes the other way, from the button's click to the
 * service, and the view disappears when a later Sync finds no full-screen ad.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;
using NovaSortie.Engine;
using MyraImage = Myra.Graphics2D.UI.Image;
using MyraPanel = Myra.Graphics2D.UI.Panel;

namespace NovaSortie.Desktop;

/// <summary>
/// Draws what the local ad service has on screen, above all of the game's own widgets: banners where
/// they were placed (the game asks for the top right, clear of the HUD), and the full-screen
/// interstitial or rewarded video over the whole window with its close button. Every ad has a
/// background, so a press on it belongs to the ad and never reaches the ship; while a full-screen ad
/// shows, the keyboard is not the ship's either.
/// </summary>
public sealed class AdOverlay
{
    // The standard banner, at the reference screen's scale, and its margin from the screen's edge.
    private static readonly Vector2 BannerSize = new(640, 100);
    private const float BannerMargin = 16f;
    private static readonly Rgba BannerFill = Rgba.Hex("#1B2350").WithAlpha(0.97f);
    private static readonly Rgba FullScreenFill = Rgba.Hex("#070A1C");
    private static readonly Rgba Accent = Rgba.Hex("#3DDCFF");
    private static readonly Rgba Warning = Rgba.Hex("#FFB703");
    private static readonly Rgba Coins = Rgba.Hex("#FFD166");

    private readonly LocalAdService ads;
    private readonly MyraPanel root;
    private readonly UiStyle style;
    private readonly HostAtlas atlas;
    private readonly MyraPanel layer = new() { HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
    /// <summary>
    /// Filled by ReadScreen with the banners only; the full-screen ad comes back separately through
    /// the out parameter.
    /// </summary>
    private readonly List<AdOnScreen> onScreen = [];
    /// <summary>
    /// Views are matched to ads by index and kept for reuse; the list grows to the largest number
    /// of banners seen at once and does not shrink.
    /// </summary>
    private readonly List<AdView> banners = [];
    private readonly AdView fullScreen;
    private readonly Label countdown = new();
    private readonly Button close = new() { Padding = new Thickness(0) };
    private readonly Label closeCaption = new() { HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };

    public AdOverlay(LocalAdService ads, MyraPanel root, UiStyle style, HostAtlas atlas)
    {
        this.ads = ads;
        this.root = root;
        this.style = style;
        this.atlas = atlas;
        fullScreen = new AdView(style, new SolidBrush(UiStyle.Premultiply(FullScreenFill)));
        fullScreen.Panel.Widgets.Add(countdown);
        close.Content = closeCaption;
        close.Background = style.ButtonBrush;
        close.OverBackground = style.ButtonOverBrush;
        close.PressedBackground = style.ButtonPressedBrush;
        // The click arrives while Myra draws; the service hands the closing on to the game's next frame.
        close.Click += (_, _) => ads.CloseFullScreen();
        fullScreen.Panel.Widgets.Add(close);
        // Stays hidden until a Sync finds a full-screen ad. The layer itself joins the root only
        // on the first Sync.
        fullScreen.Panel.Visible = false;
        layer.Widgets.Add(fullScreen.Panel);
    }

    /// <summary>A full-screen ad covers the game: the ship hears neither keys nor clicks.</summary>
    public bool CoversScreen { get; private set; }

    public void Sync(Letterbox box)
    {
        // Widgets the game adds later must not cover the ads.
        if (root.Widgets.Count == 0 || root.Widgets[^1] != layer)
        {
            // Removing and adding again moves the layer to the end of the list, where it draws on
            // top. On the first call there is nothing to remove.
            root.Widgets.Remove(layer);
            root.Widgets.Add(layer);
        }
        ads.ReadScreen(onScreen, out var full);

        while (banners.Count < onScreen.Count)
        {
            var view = new AdView(style, style.PanelBrush(BannerFill, Accent));
            banners.Add(view);
            // Inserted at the front so that banners stay beneath the full-screen panel, which was
            // added to the layer in the constructor.
            layer.Widgets.Insert(0, view.Panel);
        }
        // Spare views are hidden, not removed: with two views and one ad, the first is placed and
        // the second is hidden.
        for (var i = 0; i < banners.Count; i++)
        {
            banners[i].Panel.Visible = i < onScreen.Count;
            if (i < onScreen.Count) PlaceBanner(banners[i], onScreen[i], box);
        }

        CoversScreen = full is not null;
        fullScreen.Panel.Visible = CoversScreen;
        if (full is not null) PlaceFullScreen(full, box);
    }

    private void PlaceBanner(AdView view, AdOnScreen ad, Letterbox box)
    {
        // Left positions start at 16, centred ones at (1920 - 640) / 2 = 640, and the remaining
        // ones at 1920 - 16 - 640 = 1264.
        var x = ad.Position is AdPosition.TopLeft or AdPosition.BottomLeft ? BannerMargin
            : ad.Position is AdPosition.Top or AdPosition.Bottom or AdPosition.Center ? (1920f - BannerSize.X) / 2f
            : 1920f - BannerMargin - BannerSize.X;
        // Bottom positions start at 1080 - 16 - 100 = 964; all others, Center included, use the
        // top margin of 16.
        var y = ad.Position is AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight ? 1080f - BannerMargin - BannerSize.Y : BannerMargin;
        var s = box.Scale;
        var at = box.ToWindow(new System.Numerics.Vector2(x, y));
        Place(view.Panel, at.X, at.Y, BannerSize.X * s, BannerSize.Y * s);
        view.Show(ad.Creative, atlas);
        // Children are placed relative to the banner's panel, so they need the scale but not the
        // letterbox offset.
        Place(view.Picture, 14 * s, 10 * s, 80 * s, 80 * s);
        Text(view.Headline, ad.Creative.Headline, 28 * s, UiStyle.TextPrimary, 112 * s, 12 * s, 450 * s);
        Text(view.Line, ad.Creative.Line, 19 * s, UiStyle.TextSecondary, 112 * s, 50 * s, 500 * s);
        Text(view.Badge, "Ad", 18 * s, UiStyle.Premultiply(Warning), 592 * s, 8 * s, 40 * s);
        view.CallToAction.Visible = false;
    }

    private void PlaceFullScreen(AdOnScreen ad, Letterbox box)
    {
        var s = box.Scale;
        // Covers the whole window, including any bars outside the letterboxed area, so that
        // presses there land on the ad too.
        Place(fullScreen.Panel, 0, 0, box.WindowWidth, box.WindowHeight);
        // Inside the full-screen panel, the reference screen sits where the letterbox puts it.
        float X(float x) => box.X + x * s;
        float Y(float y) => box.Y + y * s;
        fullScreen.Show(ad.Creative, atlas);
        // Centred on the reference width: 960 - 190 = 770, and 770 + 380 = 1150. It ends at 570,
        // above the headline at 600.
        Place(fullScreen.Picture, X(960 - 190), Y(190), 380 * s, 380 * s);
        Text(fullScreen.Headline, ad.Creative.Headline, 64 * s, UiStyle.TextPrimary, X(160), Y(600), 1600 * s, centred: true);
        Text(fullScreen.Line, ad.Creative.Line, 32 * s, UiStyle.TextSecondary, X(160), Y(700), 1600 * s, centred: true);
        fullScreen.CallToAction.Visible = true;
        Place(fullScreen.CallToAction, X(960 - 260), Y(800), 520 * s, 80 * s);
        // Placed inside the call-to-action panel, so its origin is 0, 0 and not a screen position.
        Text(fullScreen.CallToActionText, ad.Creative.CallToAction, 32 * s, UiStyle.Premultiply(Accent), 0, 0, 520 * s, centred: true);
        // Must follow Text, which sets Top to 0. Centres the line by its font height: at scale 0.5
        // with a line height of 20, Top is (40 - 20) / 2 = 10.
        fullScreen.CallToActionText.Top = (int)((80 * s - fullScreen.CallToActionText.Font.LineHeight) / 2);
        Text(fullScreen.Badge, "Ad · " + (ad.Kind == AdKind.Rewarded ? "rewarded video" : "Nova Sortie"), 24 * s,
            UiStyle.Premultiply(Warning), X(60), Y(50), 600 * s);

        var rewarded = ad.Kind == AdKind.Rewarded;
        // One view serves both kinds of full-screen ad, so the countdown has to be hidden again
        // for an interstitial.
        countdown.Visible = rewarded;
        if (rewarded)
        {
            // Rounds up, so 4.2 s left reads as 5 and the text does not show 0 while time remains.
            var seconds = (int)Math.Ceiling(ad.Left.TotalSeconds);
            var text = ad.RewardEarned ? "Reward earned" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
            Text(countdown, text, 36 * s, UiStyle.Premultiply(ad.RewardEarned ? Coins : Accent), X(560), Y(44), 800 * s, centred: true);
        }
        // Only the caption depends on the reward; the button works throughout, and both captions
        // lead to the same CloseFullScreen call.
        closeCaption.Text = rewarded && !ad.RewardEarned ? "Skip (no reward)" : "Close";
        // The caption does not go through Text because its alignment centres it in the button, so
        // its font must be rescaled here.
        closeCaption.Font = style.Font(28 * s);
        Place(close, X(1920 - 60 - 300), Y(36), 300 * s, 72 * s);
    }

    /// <summary>
    /// Size and position are already in window pixels, relative to the label's parent; callers
    /// apply the scale themselves.
    /// </summary>
    private void Text(Label label, string text, float pixels, Color colour, float x, float y, float width, bool centred = false)
    {
        if (label.Text != text) label.Text = text;
        label.Font = style.Font(pixels);
        label.TextColor = colour;
        label.TextAlign = centred ? FontStashSharp.RichText.TextHorizontalAlignment.Center : FontStashSharp.RichText.TextHorizontalAlignment.Left;
        // A null height lets the label size itself to its text, which the wrapping line needs when
        // it runs to several rows.
        Place(label, x, y, width, null);
    }

    private static void Place(Widget widget, float x, float y, float width, float? height)
    {
        // Myra positions widgets in whole pixels, so each value is rounded on its own.
        widget.Left = (int)MathF.Round(x);
        widget.Top = (int)MathF.Round(y);
        widget.Width = (int)MathF.Round(width);
        widget.Height = height is { } h ? (int)MathF.Round(h) : null;
    }

    /// <summary>The widgets of one ad: its panel, picture, texts and the call to action.</summary>
    private sealed class AdView
    {
        private HouseAd? shown;

        public AdView(UiStyle style, IBrush background)
        {
            Panel = new MyraPanel { Background = background };
            CallToAction = new MyraPanel { Background = style.PanelBrush(Rgba.Hex("#0B1030"), Accent) };
            // The property initialisers run before this constructor body, so the text label
            // already exists here.
            CallToAction.Widgets.Add(CallToActionText);
            foreach (var widget in new Widget[] { Picture, Headline, Line, Badge, CallToAction }) Panel.Widgets.Add(widget);
        }

        public MyraPanel Panel { get; }
        public MyraImage Picture { get; } = new() { ResizeMode = ImageResizeMode.KeepAspectRatio };
        public Label Headline { get; } = new();
        public Label Line { get; } = new() { Wrap = true };
        public Label Badge { get; } = new();
        public MyraPanel CallToAction { get; }
        public Label CallToActionText { get; } = new();

        public void Show(HouseAd creative, HostAtlas atlas)
        {
            // Compares by reference to avoid looking up the picture again on every Sync. A
            // creative changed in place would keep its old picture, while the texts are set by the
            // callers each time.
            if (ReferenceEquals(shown, creative)) return;
            shown = creative;
            Picture.Renderable = atlas.UiRegion(creative.Sprite);
        }
    }
}
