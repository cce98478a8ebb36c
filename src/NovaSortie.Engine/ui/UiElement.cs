using System.Numerics;

namespace NovaSortie.Engine.Ui;

/// <summary>Where on the screen an element is pinned; the offset is measured from that point.</summary>
public enum ScreenAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// The base of the on-screen elements. Positions and sizes are in a 1920 × 1080 reference screen
/// that the host scales to the window. The element's box is placed so that its matching corner
/// (or centre) sits at the anchor plus <see cref="Offset"/>; +y goes down the screen.
/// Setting the object inactive hides the element.
/// </summary>
public abstract class UiElement : Behaviour
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public ScreenAnchor Anchor { get; set; } = ScreenAnchor.Center;
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(480, 72);

    /// <summary>Shown: enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The element's top-left corner in reference pixels.</summary>
    public Vector2 TopLeft
    {
        get
        {
            var (ax, ay) = AnchorFractions(Anchor);
            var anchorPoint = new Vector2(ax * ReferenceWidth, ay * ReferenceHeight);
            return anchorPoint + Offset - new Vector2(ax * Size.X, ay * Size.Y);
        }
    }

    public static (float X, float Y) AnchorFractions(ScreenAnchor anchor) => anchor switch
    {
        ScreenAnchor.TopLeft => (0f, 0f),
        ScreenAnchor.Top => (0.5f, 0f),
        ScreenAnchor.TopRight => (1f, 0f),
        ScreenAnchor.Left => (0f, 0.5f),
        ScreenAnchor.Center => (0.5f, 0.5f),
        ScreenAnchor.Right => (1f, 0.5f),
        ScreenAnchor.BottomLeft => (0f, 1f),
        ScreenAnchor.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
