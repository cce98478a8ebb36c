namespace NovaSortie.Engine.Ui;

/// <summary>A single-line text field. The host writes what the player types back into <see cref="Text"/>.</summary>
public sealed class InputField : UiElement
{
    private string text = "";

    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public int MaxLength { get; set; } = 256;

    public string Text
    {
        get => text;
        set
        {
            var clipped = value.Length > MaxLength ? value[..MaxLength] : value;
            if (clipped == text) return;
            text = clipped;
            ValueChanged?.Invoke(text);
        }
    }

    public event Action<string>? ValueChanged;

    protected internal override void OnCloned() => ValueChanged = null;
}
