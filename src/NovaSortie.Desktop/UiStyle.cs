using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI.Styles;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>
/// The one look of every screen: the Inter font, dark translucent rounded panels with a thin border,
/// buttons that light up in the accent colour, all made from a few shapes drawn by code; and the
/// stylesheet Myra's widgets take their first look from.
/// </summary>
public sealed class UiStyle : IDisposable
{
    public static readonly Color Accent = Premultiply(Rgba.Hex("#3DDCFF"));
    public static readonly Color TextPrimary = Premultiply(Rgba.Hex("#E8ECFF"));
    public static readonly Color TextSecondary = Premultiply(Rgba.Hex("#9AA4C7"));
    public static readonly Color TextOnAccent = Premultiply(Rgba.Hex("#0B1030"));
    public static readonly Color ButtonNormal = Premultiply(Rgba.Hex("#1B2350").WithAlpha(0.92f));
    public static readonly Color ButtonHover = Premultiply(Rgba.Hex("#26306A").WithAlpha(0.95f));
    public static readonly Color ButtonBorder = Premultiply(Rgba.Hex("#2A3470"));
    public static readonly Color FieldFill = Premultiply(Rgba.Hex("#0B1030").WithAlpha(0.9f));
    public static readonly Color Disabled = Premultiply(Rgba.Hex("#1B2350").WithAlpha(0.5f));
    /// <summary>The keyboard and gamepad focus: warm against the cool buttons, so it is found at a glance.</summary>
    public static readonly Color FocusRing = Premultiply(Rgba.Hex("#FFD166"));

    private const int Corner = 12;
    private readonly FontSystem fonts = new();
    private readonly Texture2D shapes;
    private readonly Texture2D texels;
    private readonly Dictionary<int, SpriteFontBase> fontsBySize = [];

    public UiStyle(GraphicsDevice device)
    {
        using (var inter = typeof(MyraEnvironment).Assembly.GetManifestResourceStream("Myra.Resources.Inter-Regular.ttf")
            ?? throw new InvalidOperationException("Myra's Inter font is missing."))
            fonts.AddFont(inter);

        // One small texture: a rounded rectangle, its outline, a disc and a ring.
        const int cell = 64;
        shapes = new Texture2D(device, cell * 4, cell);
        var pixels = new Color[cell * 4 * cell];
        for (var y = 0; y < cell; y++)
            for (var x = 0; x < cell; x++)
            {
                var box = RoundedBoxDistance(x + 0.5f, y + 0.5f, cell, Corner + 2);
                var disc = MathF.Sqrt((x + 0.5f - cell / 2f) * (x + 0.5f - cell / 2f) + (y + 0.5f - cell / 2f) * (y + 0.5f - cell / 2f)) - (cell / 2f - 1f);
                pixels[y * cell * 4 + x] = Color.White * Coverage(box);
                pixels[y * cell * 4 + cell + x] = Color.White * Ring(box, 2f);
                pixels[y * cell * 4 + cell * 2 + x] = Color.White * Coverage(disc);
                pixels[y * cell * 4 + cell * 3 + x] = Color.White * Ring(disc, 3f);
            }
        shapes.SetData(pixels);
        var patch = new Thickness(Corner + 4);
        RoundFill = new NinePatchRegion(shapes, new Rectangle(0, 0, cell, cell), patch);
        RoundOutline = new NinePatchRegion(shapes, new Rectangle(cell, 0, cell, cell), patch);
        Disc = new TextureRegion(shapes, new Rectangle(cell * 2, 0, cell, cell));
        DiscOutline = new TextureRegion(shapes, new Rectangle(cell * 3, 0, cell, cell));

        ButtonBrush = new ShapeBrush(RoundFill, ButtonNormal, RoundOutline, ButtonBorder);
        ButtonOverBrush = new ShapeBrush(RoundFill, ButtonHover, RoundOutline, Accent);
        ButtonPressedBrush = new ShapeBrush(RoundFill, Accent, RoundOutline, Accent);
        ButtonFocusedBrush = new ShapeBrush(RoundFill, ButtonHover, RoundOutline, FocusRing);
        ButtonDisabledBrush = new ShapeBrush(RoundFill, Disabled, RoundOutline, ButtonBorder * 0.6f);
        RoundBrush = new ShapeBrush(Disc, ButtonNormal * 0.55f, DiscOutline, Accent * 0.55f);
        RoundOverBrush = new ShapeBrush(Disc, ButtonHover * 0.7f, DiscOutline, Accent * 0.85f);
        RoundPressedBrush = new ShapeBrush(Disc, Accent * 0.75f, DiscOutline, Accent);
        FieldBrush = new ShapeBrush(RoundFill, FieldFill, RoundOutline, ButtonBorder);
        FieldFocusedBrush = new ShapeBrush(RoundFill, FieldFill, RoundOutline, Accent);

        // Every widget of the game is given its fills, fonts and colours here, so its stylesheet holds
        // only what the widgets keep of it: the text colours, a text field's caret and selection, and
        // the white texel solid fills are drawn with. Myra's own sheet would first decode a skin of a
        // million texels that no screen shows.
        texels = new Texture2D(device, 3, 1);
        texels.SetData([Color.White, CaretColour, SelectionColour]);
        var atlas = new TextureRegionAtlas();
        atlas["white"] = new TextureRegion(texels, new Rectangle(0, 0, 1, 1));
        var caret = new TextureRegion(texels, new Rectangle(1, 0, 1, 1));
        var selection = new TextureRegion(texels, new Rectangle(2, 0, 1, 1));
        var font = Font(DefaultFontPixels);
        Stylesheet = Stylesheet.LoadFromSource("<Stylesheet/>", atlas, []);
        Stylesheet.LabelStyle = new LabelStyle { Font = font, TextColor = Color.White, DisabledTextColor = Color.Gray };
        Stylesheet.TextBoxStyle = new TextBoxStyle
        {
            Font = font, TextColor = Color.White, DisabledTextColor = Color.Gray, Cursor = caret, Selection = selection,
        };
        Stylesheet.ButtonStyle = new ButtonStyle();
    }

    // A text field's caret (a pale grey, premultiplied) and the blue behind selected text.
    private static readonly Color CaretColour = new(191, 191, 187, 253);
    private static readonly Color SelectionColour = new(42, 95, 121, 255);
    private const int DefaultFontPixels = 20;

    /// <summary>What Myra's widgets start from, before the game gives each its own look.</summary>
    public Stylesheet Stylesheet { get; }

    public NinePatchRegion RoundFill { get; }
    public NinePatchRegion RoundOutline { get; }
    public TextureRegion Disc { get; }
    public TextureRegion DiscOutline { get; }
    public IBrush ButtonBrush { get; }
    public IBrush ButtonOverBrush { get; }
    public IBrush ButtonPressedBrush { get; }
    public IBrush ButtonFocusedBrush { get; }
    public IBrush ButtonDisabledBrush { get; }
    public IBrush RoundBrush { get; }
    public IBrush RoundOverBrush { get; }
    public IBrush RoundPressedBrush { get; }
    public IBrush FieldBrush { get; }
    public IBrush FieldFocusedBrush { get; }

    /// <summary>
    /// The smallest text drawn: in a small window the small style would shrink to about 10 px, too small
    /// to read, so it stops here while the larger styles keep scaling.
    /// </summary>
    public const int MinimumPixels = 14;

    /// <summary>The font at a pixel size, never under <see cref="MinimumPixels"/>; sizes are rounded so the glyph cache stays small.</summary>
    public SpriteFontBase Font(float pixels)
    {
        var size = Math.Max(MinimumPixels, (int)MathF.Round(pixels));
        if (!fontsBySize.TryGetValue(size, out var font)) fontsBySize[size] = font = fonts.GetFont(size);
        return font;
    }

    public ShapeBrush PanelBrush(Rgba fill, Rgba border) => new(RoundFill, Premultiply(fill), RoundOutline, Premultiply(border));

    public static Color Premultiply(Rgba c)
    {
        var a = c.A / 255f;
        return new Color((byte)MathF.Round(c.R * a), (byte)MathF.Round(c.G * a), (byte)MathF.Round(c.B * a), c.A);
    }

    private static float RoundedBoxDistance(float x, float y, int size, float radius)
    {
        var half = size / 2f - 1f;
        var qx = MathF.Abs(x - size / 2f) - (half - radius);
        var qy = MathF.Abs(y - size / 2f) - (half - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
    private static float Ring(float distance, float width) => Coverage(distance) * Coverage(-distance - width);

    public void Dispose()
    {
        fonts.Dispose();
        shapes.Dispose();
        texels.Dispose();
    }
}

/// <summary>A filled shape with an outline, each in its own colour.</summary>
public sealed class ShapeBrush(TextureRegion fill, Color fillColor, TextureRegion? outline, Color outlineColor) : IBrush
{
    public Color FillColor { get; set; } = fillColor;
    public Color OutlineColor { get; set; } = outlineColor;

    public void Draw(RenderContext context, Rectangle dest, Color color)
    {
        fill.Draw(context, dest, Multiply(FillColor, color));
        outline?.Draw(context, dest, Multiply(OutlineColor, color));
    }

    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
