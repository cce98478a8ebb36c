using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Game.Player;

/// <summary>
/// Shows the way from the player's ship to a mission's goal that lies out of sight: an arrow that
/// circles the ship pointing at the goal, and the distance in the HUD (ten metres to a world unit,
/// shown to the nearest ten). Once the goal is gone the arrow and the distance are put away.
/// </summary>
public class GoalPointer : Behaviour
{
    [SceneSet] public SceneObject PlayerSpaceship = null!;
    [SceneSet] public SceneObject Goal = null!;
    [SceneSet] public SceneObject Arrow = null!;
    [SceneSet] public TextLabel DistanceText = null!;
    /// <summary>What the distance readout says before the number, such as "Briefcase: ".</summary>
    [SceneSet] public string DistancePrefix = "";

    public const float MetresPerUnit = 10f;
    // Close enough that the goal is in plain view: the arrow steps aside.
    private const float InSight = 7f;
    private const float ArrowRadius = 2.4f;

    // The distance changes every frame the ship flies, so the texts are made once, with the scene, and
    // kept; a goal farther than they reach is shown with a text made on the spot.
    private readonly string[] texts = new string[1000];

    public override void Start()
    {
        for (var tens = 0; tens < texts.Length; tens++) texts[tens] = Text(tens);
    }

    public override void LateUpdate()
    {
        if (Goal.IsDestroyed)
        {
            Arrow.SetActive(false);
            DistanceText.GameObject.SetActive(false);
            return;
        }
        var from = PlayerSpaceship.Position2;
        var towards = Goal.Position2 - from;
        var distance = towards.Length();
        DistanceText.Text = DistanceInTens((int)MathF.Round(distance * MetresPerUnit / 10f));
        Arrow.SetActive(distance > InSight);
        if (distance <= InSight) return;
        var direction = towards / distance;
        Arrow.Position = new Vector3(from + direction * ArrowRadius, 0f);
        // The arrow's picture points up its own y axis.
        Arrow.Rotation = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI) - 90f;
    }

    private string DistanceInTens(int tens) => (uint)tens < (uint)texts.Length ? texts[tens] : Text(tens);

    private string Text(int tens) => DistancePrefix + (tens * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
}
