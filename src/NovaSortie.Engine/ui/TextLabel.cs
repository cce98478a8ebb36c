namespace NovaSortie.Engine.Ui;

public enum TextAlign { Left, Center, Right }

/// <summary>A line or block of on-screen text.</summary>
public sealed class TextLabel : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Rgba Color { get; set; } = Rgba.Hex("#E8ECFF");
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    /// <summary>Drawn with a dark rim, so it stays readable over whatever the world shows behind it.</summary>
    public bool Outlined { get; set; }
}
