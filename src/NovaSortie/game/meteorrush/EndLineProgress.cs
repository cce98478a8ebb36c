using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;

namespace NovaSortie.Game.MeteorRush;

/// <summary>
/// Tells the pilot how far the end line still is: a readout of the distance left and a bar that fills
/// from the start of the run to the line.
/// </summary>
public class EndLineProgress : Behaviour
{
    [SceneSet] public SceneObject PlayerSpaceship = null!;
    [SceneSet] public SceneObject EndLine = null!;
    [SceneSet] public TextLabel DistanceText = null!;
    [SceneSet] public UiPanel ProgressFill = null!;
    /// <summary>The width of the bar's fill at the end line, in screen pixels.</summary>
    public float FullWidth = 600f;

    // The distance falls all run long: its texts, from the start down to the line, come with the run.
    private Readout distanceReadout = null!;
    private float startDistance;

    public override void Start()
    {
        startDistance = MathF.Max(DistanceLeft, 1f);
        distanceReadout = new Readout("Distance to the end line: ", keptUpTo: (int)MathF.Ceiling(startDistance));
    }

    public override void Update()
    {
        var left = DistanceLeft;
        distanceReadout.Show(DistanceText, (int)MathF.Ceiling(left));
        var flown = Math.Clamp(1f - left / startDistance, 0f, 1f);
        // The fill starts as a short pill and stretches to the full width.
        var dot = ProgressFill.Size.Y * 1.5f;
        ProgressFill.Size = ProgressFill.Size with { X = dot + (FullWidth - dot) * flown };
    }

    private float DistanceLeft => MathF.Max(EndLine.Position.X - PlayerSpaceship.Position.X, 0f);
}
