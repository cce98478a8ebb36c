using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Game;

/// <summary>
/// Moves and resizes elements with the player's text size, where a larger text needs more room than
/// its box: each element has its place at the smallest text size (as authored) and at the largest, and
/// sits in between for the sizes between. It follows a change at once, also while the game is paused.
/// </summary>
public sealed class TextSizeLayout : Behaviour
{
    private readonly List<(UiElement Element, Vector2 Offset, Vector2 Size, Vector2 LargestOffset, Vector2? LargestSize)> places = [];
    private int applied = -1;

    public override bool RunsWhilePaused => true;

    /// <summary>
    /// Gives <paramref name="element"/> its place at the largest text size; its place now is the one at
    /// the smallest. Without <paramref name="largestSize"/> its size is left to whoever else sets it.
    /// </summary>
    public void Add(UiElement element, Vector2 largestOffset, Vector2? largestSize = null)
    {
        places.Add((element, element.Offset, element.Size, largestOffset, largestSize));
        applied = -1;
    }

    public override void Update()
    {
        var size = Services.Options.TextSize;
        if (size == applied) return;
        applied = size;
        var (smallest, largest) = (PlayOptions.TextSizes.Min(), PlayOptions.TextSizes.Max());
        var t = Math.Clamp((size - smallest) / (float)(largest - smallest), 0f, 1f);
        foreach (var (element, offset, box, largestOffset, largestBox) in places)
        {
            element.Offset = Vector2.Lerp(offset, largestOffset, t);
            if (largestBox is { } grown) element.Size = Vector2.Lerp(box, grown, t);
        }
    }
}
