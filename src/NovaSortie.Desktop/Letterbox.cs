using Microsoft.Xna.Framework;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Desktop;

/// <summary>
/// Where the 1920 × 1080 reference screen sits in the window: scaled uniformly to fit and centred,
/// with bars on the sides or at the top and bottom when the window's shape differs.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Scale, int WindowWidth, int WindowHeight)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / UiElement.ReferenceWidth, windowHeight / UiElement.ReferenceHeight);
        var x = (windowWidth - UiElement.ReferenceWidth * scale) / 2f;
        var y = (windowHeight - UiElement.ReferenceHeight * scale) / 2f;
        return new Letterbox(MathF.Floor(x), MathF.Floor(y), scale, windowWidth, windowHeight);
    }

    public float Width => UiElement.ReferenceWidth * Scale;
    public float Height => UiElement.ReferenceHeight * Scale;
    public Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);
    public Rectangle Bounds => new((int)X, (int)Y, (int)MathF.Ceiling(Width), (int)MathF.Ceiling(Height));

    public Vector2 ToWindow(System.Numerics.Vector2 reference) => new(X + reference.X * Scale, Y + reference.Y * Scale);
}
