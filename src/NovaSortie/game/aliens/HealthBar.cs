using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Game.Aliens;

/// <summary>
/// A bar on the screen that empties from the right as a mission target loses health. The fill is a
/// panel laid over the bar's frame; its left edge stays put wherever the fill is anchored.
/// </summary>
public class HealthBar : Behaviour
{
    [SceneSet] public UiPanel Fill = null!;
    /// <summary>The target's health now.</summary>
    [SceneSet] public Func<int> Health = null!;
    /// <summary>The target's full health: the bar's full width.</summary>
    public int FullHealth = 1;

    private Vector2 fullSize;
    private Vector2 offset;

    public override void Awake()
    {
        fullSize = Fill.Size;
        offset = Fill.Offset;
    }

    public override void LateUpdate()
    {
        var share = Math.Clamp((float)Health() / FullHealth, 0f, 1f);
        var width = fullSize.X * share;
        Fill.Size = fullSize with { X = width };
        var (anchorX, _) = UiElement.AnchorFractions(Fill.Anchor);
        Fill.Offset = offset with { X = offset.X - anchorX * (fullSize.X - width) };
    }
}
