using FontStashSharp.RichText;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using MyraImage = Myra.Graphics2D.UI.Image;
using MyraPanel = Myra.Graphics2D.UI.Panel;

namespace NovaSortie.Desktop;

/// <summary>
/// Shows the game's on-screen elements as Myra widgets. Each frame the widgets follow their elements
/// (text, size, place in the letterboxed reference screen, shown or hidden); widgets of destroyed
/// elements go away. What the player does to a widget (a click, a press and release of a hold control,
/// typing) arrives while Myra draws, so it is posted to the game's main-thread queue and reaches the
/// game at the start of its next frame. Every text is drawn at the player's text size; where a larger
/// text would overrun its box it is drawn as large as still fits, never smaller than its own size.
/// </summary>
public sealed class UiMirror
{
    private readonly MyraPanel root;
    private readonly UiStyle style;
    private readonly HostAtlas atlas;
    private readonly Action<Action> post;
    private readonly Action<string> playSound;
    private readonly Dictionary<UiElement, Mirror> mirrors = [];
    private readonly List<UiElement> gone = [];
    private int generation;

    /// <param name="playSound">Plays a sound effect by name: a button's hover and click are heard.</param>
    public UiMirror(MyraPanel root, UiStyle style, HostAtlas atlas, Action<Action> post, Action<string> playSound)
    {
        this.playSound = playSound;
        this.root = root;
        this.style = style;
        this.atlas = atlas;
        this.post = post;
    }

    public int WidgetCount => mirrors.Count;

    /// <param name="textScale">The player's text size, 1 for the texts' own sizes.</param>
    public void Sync(Runtime runtime, Letterbox box, float textScale = 1f)
    {
        generation++;
        foreach (var element in runtime.ComponentsOf<UiElement>())
        {
            if (!mirrors.TryGetValue(element, out var mirror))
            {
                mirror = Create(element);
                mirrors[element] = mirror;
                root.Widgets.Add(mirror.Widget);
            }
            mirror.Generation = generation;
            mirror.Sync(box, textScale);
        }
        foreach (var (element, mirror) in mirrors)
            if (mirror.Generation != generation) gone.Add(element);
        if (gone.Count == 0) return;
        foreach (var element in gone)
        {
            root.Widgets.Remove(mirrors[element].Widget);
            mirrors.Remove(element);
        }
        gone.Clear();
    }

    /// <summary>The labels on screen now: each one's name, its line's box in window pixels and its text colour.</summary>
    public IEnumerable<(string Name, Rectangle Box, Rgba Colour)> ShownLabels()
    {
        foreach (var (element, mirror) in mirrors)
            if (mirror is LabelMirror && mirror.Shown && element is TextLabel label && label.Text.Length > 0)
                yield return (element.GameObject.Name, mirror.Placed, label.Color);
    }

    /// <summary>Takes every label off the screen, or puts them back: a picture without them shows what lies behind the texts.</summary>
    public void ConcealLabels(bool conceal)
    {
        foreach (var mirror in mirrors.Values)
            if (mirror is LabelMirror) mirror.Widget.Visible = mirror.Shown && !conceal;
    }

    /// <summary>Drops every widget (a new run starts).</summary>
    public void Clear()
    {
        root.Widgets.Clear();
        mirrors.Clear();
    }

    private Mirror Create(UiElement element) => element switch
    {
        TextLabel label => new LabelMirror(label, style),
        UiButton button => new ButtonMirror(button, style, atlas, post, playSound),
        InputField field => new FieldMirror(field, style, post),
        UiImage image => new ImageMirror(image, atlas),
        UiPanel panel => new PanelMirror(panel, style),
        _ => throw new NotSupportedException($"No widget shows a {element.GetType().Name}."),
    };

    private abstract class Mirror(UiElement element, Widget widget)
    {
        private Rectangle placed;
        private bool shown = true;

        public Widget Widget { get; } = widget;
        public Rectangle Placed => placed;
        public bool Shown => shown;
        public int Generation { get; set; }

        /// <summary>The player's text size, for the mirrors that draw text.</summary>
        protected float TextScale { get; private set; } = 1f;

        public void Sync(Letterbox box, float textScale)
        {
            TextScale = textScale;
            var visible = element.IsVisible;
            if (visible != shown)
            {
                shown = visible;
                Widget.Visible = visible;
                if (!visible) OnHidden();
            }
            if (!visible) return;
            var topLeft = box.ToWindow(element.TopLeft);
            var place = new Rectangle((int)MathF.Round(topLeft.X), (int)MathF.Round(topLeft.Y),
                (int)MathF.Round(element.Size.X * box.Scale), (int)MathF.Round(element.Size.Y * box.Scale));
            Refresh(box.Scale, ref place);
            if (place != placed)
            {
                placed = place;
                Widget.Left = place.X;
                Widget.Top = place.Y;
                Widget.Width = place.Width;
                Widget.Height = place.Height < 0 ? null : place.Height;
            }
        }

        /// <summary>Brings the widget's content up to date; may adjust where it is placed.</summary>
        protected abstract void Refresh(float scale, ref Rectangle place);
        protected virtual void OnHidden() { }
    }

    /// <summary>A label never takes the pointer, so clicks through HUD text still reach the game.</summary>
    private sealed class PassThroughLabel : Label
    {
        public override bool InputFallsThrough(Point p) => true;
    }

    private sealed class PassThroughImage : MyraImage
    {
        public override bool InputFallsThrough(Point p) => true;
    }

    private sealed class PassThroughPanel : MyraPanel
    {
        public override bool InputFallsThrough(Point p) => true;
    }

    /// <summary>
    /// A label, or for an outlined one a stack of the same text: dark copies nudged to the eight sides
    /// under the coloured one, which reads as a rim over bright meteors and hulls.
    /// </summary>
    private sealed class LabelMirror : Mirror
    {
        private static readonly Color Rim = new(3, 5, 14, 220);
        private static readonly (int X, int Y)[] RimSides = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];
        private readonly TextLabel label;
        private readonly UiStyle style;
        private readonly PassThroughLabel face;
        private readonly PassThroughLabel[] rim;
        private float fontPixels = -1;
        private readonly TextFit fit = new();
        private int rimWidth = -1;
        private Rgba color;
        private TextAlign? align;

        public LabelMirror(TextLabel label, UiStyle style) : this(label, style, new PassThroughLabel(), label.Outlined ? 8 : 0) { }

        private LabelMirror(TextLabel label, UiStyle style, PassThroughLabel face, int rimCount)
            : base(label, rimCount == 0 ? face : new PassThroughPanel())
        {
            this.label = label;
            this.style = style;
            this.face = face;
            rim = new PassThroughLabel[rimCount];
            if (rimCount == 0) return;
            var stack = (MyraPanel)Widget;
            for (var i = 0; i < rimCount; i++)
            {
                rim[i] = new PassThroughLabel { TextColor = Rim };
                stack.Widgets.Add(Fill(rim[i]));
            }
            stack.Widgets.Add(Fill(face));
        }

        protected override void Refresh(float scale, ref Rectangle place)
        {
            if (!ReferenceEquals(face.Text, label.Text)) Each(w => w.Text = label.Text);
            var pixels = fit.Pixels(style, label.Text, label.FontSize * scale, TextScale, place.Width, label.Wrap ? place.Height : 0);
            if (pixels != fontPixels)
            {
                fontPixels = pixels;
                var font = style.Font(pixels);
                Each(w => w.Font = font);
            }
            if (label.Color != color) { color = label.Color; face.TextColor = UiStyle.Premultiply(color); }
            if (label.Align != align)
            {
                align = label.Align;
                var textAlign = label.Align switch
                {
                    TextAlign.Left => TextHorizontalAlignment.Left,
                    TextAlign.Right => TextHorizontalAlignment.Right,
                    _ => TextHorizontalAlignment.Center,
                };
                Each(w => w.TextAlign = textAlign);
            }
            if (face.Wrap != label.Wrap) Each(w => w.Wrap = label.Wrap);
            var width = Math.Max(1, (int)MathF.Round(fontPixels / 18f));
            if (rim.Length > 0 && width != rimWidth)
            {
                rimWidth = width;
                for (var i = 0; i < rim.Length; i++)
                {
                    rim[i].Left = RimSides[i].X * width;
                    rim[i].Top = RimSides[i].Y * width;
                }
            }
            if (!label.Wrap)
            {
                // One line, centred in the element's box.
                var line = face.Font.LineHeight;
                place.Y += (place.Height - line) / 2;
                place.Height = line + 2;
            }
        }

        // Each copy spans the stack, so the text aligns in the element's box as a lone label does.
        private static PassThroughLabel Fill(PassThroughLabel copy)
        {
            copy.HorizontalAlignment = HorizontalAlignment.Stretch;
            copy.VerticalAlignment = VerticalAlignment.Stretch;
            return copy;
        }

        private void Each(Action<PassThroughLabel> change)
        {
            foreach (var w in rim) change(w);
            change(face);
        }
    }

    private sealed class ButtonMirror : Mirror
    {
        private readonly UiButton model;
        private readonly UiStyle style;
        private readonly Button button;
        private readonly Label caption = new() { HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        private readonly MyraImage icon = new() { HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center, ResizeMode = ImageResizeMode.KeepAspectRatio };
        private readonly Action click, press, release;
        private readonly Action releaseWhenHidden;
        private float fontPixels = -1;
        private readonly TextFit fit = new();
        private string? iconShown;
        private bool? pressedShown;
        private bool focusShown;

        public ButtonMirror(UiButton model, UiStyle style, HostAtlas atlas, Action<Action> post, Action<string> playSound)
            : this(model, style, atlas, post, playSound, new Button { Padding = new Thickness(0) }) { }

        private ButtonMirror(UiButton model, UiStyle style, HostAtlas atlas, Action<Action> postTo, Action<string> playSound, Button button)
            : base(model, button)
        {
            this.model = model;
            this.style = style;
            this.button = button;
            Atlas = atlas;
            // Through the game's input, where a flight's recording hears the on-screen controls too.
            click = () => model.Runtime.Input.Click(model);
            press = () => model.Runtime.Input.PressButton(model);
            release = () => model.Runtime.Input.ReleaseButton(model);
            button.Click += (_, _) =>
            {
                postTo(click);
                // The on-screen flight controls stay quiet: the ship's own sounds answer them.
                if (!model.Round) playSound(SoundNames.ButtonClick);
            };
            button.MouseEntered += (_, _) =>
            {
                if (!model.Round && button.Enabled) playSound(SoundNames.ButtonHover);
            };
            button.PressedChanged += (_, _) => postTo(button.IsPressed ? press : release);
            if (model.Round)
            {
                button.Background = style.RoundBrush;
                button.OverBackground = style.RoundOverBrush;
                button.PressedBackground = style.RoundPressedBrush;
            }
            else
            {
                button.Background = style.ButtonBrush;
                button.OverBackground = style.ButtonOverBrush;
                button.PressedBackground = style.ButtonPressedBrush;
                button.DisabledBackground = style.ButtonDisabledBrush;
            }
            releaseWhenHidden = () => postTo(release);
        }

        private HostAtlas Atlas { get; }

        protected override void Refresh(float scale, ref Rectangle place)
        {
            if (button.Enabled != model.Interactable) button.Enabled = model.Interactable;
            if (model.Icon is { Length: > 0 } iconName)
            {
                if (!ReferenceEquals(iconShown, iconName))
                {
                    iconShown = iconName;
                    icon.Renderable = Atlas.UiRegion(iconName);
                    button.Content = icon;
                }
                var side = (int)(MathF.Min(place.Width, place.Height) * 0.56f);
                if (icon.Width != side) { icon.Width = side; icon.Height = side; }
            }
            else
            {
                if (button.Content != caption) button.Content = caption;
                if (!ReferenceEquals(caption.Text, model.Caption)) caption.Text = model.Caption;
                // A little room is left on each side, so a caption never touches the button's edge.
                var pixels = fit.Pixels(style, model.Caption, model.FontSize * scale, TextScale, place.Width - 2 * (int)(12 * scale), 0);
                if (pixels != fontPixels) { fontPixels = pixels; caption.Font = style.Font(pixels); }
                var pressed = button.IsPressed;
                if (pressed != pressedShown || model.Focused != focusShown)
                {
                    pressedShown = pressed;
                    caption.TextColor = pressed ? UiStyle.TextOnAccent : model.Focused ? UiStyle.FocusRing : UiStyle.TextPrimary;
                }
            }
            if (model.Focused != focusShown && !model.Round)
            {
                focusShown = model.Focused;
                button.Background = focusShown ? style.ButtonFocusedBrush : style.ButtonBrush;
                button.OverBackground = focusShown ? style.ButtonFocusedBrush : style.ButtonOverBrush;
            }
        }

        // A hold control that disappears under the player's finger is let go.
        protected override void OnHidden()
        {
            if (model.IsHeld) releaseWhenHidden();
        }
    }

    private sealed class FieldMirror : Mirror
    {
        private readonly InputField model;
        private readonly UiStyle style;
        private readonly TextBox box;
        private float fontPixels = -1;
        private int fieldHeight = -1;
        private bool hintShown;

        public FieldMirror(InputField model, UiStyle style, Action<Action> post) : this(model, style, post, new TextBox()) { }

        private FieldMirror(InputField model, UiStyle style, Action<Action> post, TextBox box) : base(model, box)
        {
            this.model = model;
            this.style = style;
            this.box = box;
            box.Multiline = false;
            box.TextColor = UiStyle.TextPrimary;
            box.Background = style.FieldBrush;
            box.FocusedBackground = style.FieldFocusedBrush;
            box.Text = model.Text;
            box.ValueChanging += (_, e) =>
            {
                if (e.NewValue is { } text && text.Length > model.MaxLength) e.Cancel = true;
            };
            box.TextChangedByUser += (_, e) =>
            {
                var text = e.NewValue ?? "";
                post(() => model.Text = text);
            };
        }

        public TextBox Box => box;

        protected override void Refresh(float scale, ref Rectangle place)
        {
            // A field scrolls its text sideways; the larger text size only has to fit its height.
            var pixels = MathF.Max(model.FontSize * scale, MathF.Min(model.FontSize * scale * TextScale, place.Height * 0.7f));
            if (pixels != fontPixels || place.Height != fieldHeight)
            {
                fontPixels = pixels;
                fieldHeight = place.Height;
                box.Font = style.Font(pixels);
                // The line is centred by the padding above it rather than by Myra's text alignment, which
                // moves the text but leaves the caret and the selection at the top of the field.
                var pad = (int)(16 * scale);
                var above = Math.Max(0, (place.Height - box.Font.LineHeight) / 2);
                box.Padding = new Thickness(pad, above, pad, 0);
            }
            // While the player types, the player's text stands (and Myra has put the hint away).
            if (box.IsKeyboardFocused) hintShown = false;
            // The game may set the text itself.
            else if (model.Text.Length > 0)
            {
                if (box.Text != model.Text) box.Text = model.Text;
                hintShown = false;
            }
            // Myra draws the hint, dimmed, only when it is given while the text is null; any text, even "", hides it.
            else if (!hintShown || !ReferenceEquals(box.HintText, model.Placeholder))
            {
                box.Text = null;
                box.HintText = model.Placeholder;
                hintShown = true;
            }
        }
    }

    private sealed class ImageMirror(UiImage model, HostAtlas atlas) : Mirror(model, new PassThroughImage { ResizeMode = ImageResizeMode.Stretch })
    {
        private string? spriteShown;
        private Rgba tint;

        protected override void Refresh(float scale, ref Rectangle place)
        {
            var image = (MyraImage)Widget;
            if (!ReferenceEquals(spriteShown, model.Sprite))
            {
                spriteShown = model.Sprite;
                image.Renderable = atlas.UiRegion(model.Sprite);
            }
            if (model.Tint != tint) { tint = model.Tint; image.Color = UiStyle.Premultiply(tint); }
        }
    }

    private sealed class PanelMirror(UiPanel model, UiStyle style) : Mirror(model, new MyraPanel())
    {
        private ShapeBrush? brush;

        protected override void Refresh(float scale, ref Rectangle place)
        {
            if (brush is null)
            {
                brush = style.PanelBrush(model.Fill, model.Border);
                Widget.Background = brush;
            }
            brush.FillColor = UiStyle.Premultiply(model.Fill);
            brush.OutlineColor = UiStyle.Premultiply(model.Border);
        }
    }

    /// <summary>True while a text field of the game has the keyboard.</summary>
    /// <summary>
    /// The pixel size of a text at the player's text size, brought down as far as needed (but not under
    /// its own size) so that it stays inside its box: one line within the width, or wrapped lines within
    /// the height. The answer is kept until the text, its size or its box change.
    /// </summary>
    private sealed class TextFit
    {
        private string? text;
        private float basePixels = -1, textScale = -1, answer;
        private int width = -1, height = -1;

        /// <param name="height">The box's height for a wrapped text, 0 for a single line.</param>
        public float Pixels(UiStyle style, string text, float basePixels, float textScale, int width, int height)
        {
            if (ReferenceEquals(text, this.text) && basePixels == this.basePixels && textScale == this.textScale && width == this.width && height == this.height)
                return answer;
            (this.text, this.basePixels, this.textScale, this.width, this.height) = (text, basePixels, textScale, width, height);
            var pixels = basePixels * textScale;
            while (pixels > basePixels && !Fits(style.Font(pixels), text, width, height)) pixels = MathF.Max(basePixels, pixels - basePixels * 0.05f);
            return answer = pixels;
        }

        private static bool Fits(FontStashSharp.SpriteFontBase font, string text, int width, int height)
        {
            if (text.Length == 0 || width <= 0) return true;
            // A little slack, as the widget lays words out a shade wider than they measure.
            width = (int)(width * 0.96f);
            if (height <= 0) return font.MeasureString(text).X <= width;
            // Wrapped: the lines the words fill, each as wide as the box at most.
            var lines = 1;
            var lineWidth = 0f;
            var space = font.MeasureString(" ").X;
            foreach (var paragraph in text.Split('\n'))
            {
                if (lineWidth > 0f) { lines++; lineWidth = 0f; }
                foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    var w = font.MeasureString(word).X;
                    if (w > width) return false;
                    if (lineWidth > 0f && lineWidth + space + w > width) { lines++; lineWidth = w; }
                    else lineWidth += (lineWidth > 0f ? space : 0f) + w;
                }
            }
            return lines * font.LineHeight <= height;
        }
    }

    public static bool IsTyping(Myra.Graphics2D.UI.Desktop desktop) => desktop.FocusedKeyboardWidget is TextBox;
}
