using System.Numerics;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.Player;

namespace NovaSortie.Game.MeteorRush;

/// <summary>
/// Steers the meteor rush ship up and down from the keyboard (the player's thrust keys) or the on-screen controls. The ship
/// cruises to the right by itself and never turns: every force acts in world axes, its rotation stays
/// frozen, and each release from a halt sends it cruising to the right again.
/// </summary>
public class MeteorRushControlsScript() : ShipControls(ThrustReleaseHalt)
{
    public Vector2 MovementVector = new(1f, 0f);

    private const float ThrustReleaseHalt = 0.05f;
    /// <summary>The push along the movement vector that sends the ship cruising, at the start and after every halt.</summary>
    public const float CruisePush = 1000f;

    protected override float ScreenThrust => 35000f;

    public override void Start() => PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeRotation;

    public override void Update()
    {
        if (Services.Device.IsMobilePlatform) return;
        ReadThrustKeys(Input);
    }

    // The ship never turns, so every push acts in world axes.
    protected override void Push(Vector2 force) => PlayerSpaceshipRB.AddForce(force);

    protected override void UnfreezePosition()
    {
        PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeRotation;
        PlayerSpaceshipRB.AddForce(MovementVector * CruisePush);
    }
}
