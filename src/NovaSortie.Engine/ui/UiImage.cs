namespace NovaSortie.Engine.Ui;

/// <summary>A picture from the game's sprites, stretched to the element's size and tinted.</summary>
public sealed class UiImage : UiElement
{
    public string Sprite { get; set; } = "";
    public Rgba Tint { get; set; } = Rgba.White;
}

/// <summary>A filled, bordered rectangle that groups other elements visually.</summary>
public sealed class UiPanel : UiElement
{
    public Rgba Fill { get; set; } = Rgba.Hex("#111735").WithAlpha(0.85f);
    public Rgba Border { get; set; } = Rgba.Hex("#2A3470");
    public float CornerRadius { get; set; } = 12f;
    /// <summary>While shown, only the buttons inside it take the keyboard and gamepad focus.</summary>
    public bool Modal { get; set; }
}
