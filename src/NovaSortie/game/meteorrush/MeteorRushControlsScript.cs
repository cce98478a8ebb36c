using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.Player;

namespace NovaSortie.Game.MeteorRush;

/// <summary>
/// Steers the meteor rush ship up and down from the keyboard (the player's thrust keys) or the on-screen controls. The ship
/// cruises to the right by itself and never turns: every force acts in world axes, its rotation stays
/// frozen, and each release from a halt sends it cruising to the right again.
/// </summary>
public class MeteorRushControlsScript : Behaviour
{
    [SceneSet] public Rigidbody2D PlayerSpaceshipRB = null!;
    public bool movingUpPC;
    public bool movingDownPC;
    public Vector2 MovementVector = new(1f, 0f);

    private const float KeyboardThrust = 55000f;
    private const float ScreenThrust = 35000f;
    /// <summary>The push along the movement vector that sends the ship cruising, at the start and after every halt.</summary>
    public const float CruisePush = 1000f;

    private readonly KeyBindingsReader bindings = new();

    public override void Start() => PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeRotation;

    public override void Update()
    {
        if (Services.Device.IsMobilePlatform) return;

        var input = Input;
        var keys = bindings.Read(this);
        if (keys.Pressed(input, ControlAction.Forward, movingUpPC))
        {
            movingUpPC = true;
            PlayerSpaceshipRB.AddForce(Vector2.UnitY * KeyboardThrust * DeltaTime);
        }
        if (keys.Released(input, ControlAction.Forward, movingUpPC))
        {
            HaltAfterRelease();
            movingUpPC = false;
        }
        if (keys.Pressed(input, ControlAction.Back, movingDownPC))
        {
            movingDownPC = true;
            PlayerSpaceshipRB.AddForce(-Vector2.UnitY * KeyboardThrust * DeltaTime);
        }
        if (keys.Released(input, ControlAction.Back, movingDownPC))
        {
            HaltAfterRelease();
            movingDownPC = false;
        }
    }

    // Letting go of a key stops the ship dead for a moment, cruise and all.
    private void HaltAfterRelease()
    {
        PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
        Invoke(UnfreezePosition, 0.05f);
    }

    public void MoveUpwards() => PlayerSpaceshipRB.AddForce(Vector2.UnitY * ScreenThrust * DeltaTime);

    public void MoveDown() => PlayerSpaceshipRB.AddForce(-Vector2.UnitY * ScreenThrust * DeltaTime);

    public void StopMovement()
    {
        Invoke(FreezePosition, 0.05f);
        Invoke(UnfreezePosition, 0.1f);
    }

    private void FreezePosition() => PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;

    private void UnfreezePosition()
    {
        PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeRotation;
        PlayerSpaceshipRB.AddForce(MovementVector * CruisePush);
        // A halted body drops every push, so a key pressed during the halt would be lost while the
        // player still holds it: the key that is held gets its push now.
        if (movingUpPC) PlayerSpaceshipRB.AddForce(Vector2.UnitY * KeyboardThrust * DeltaTime);
        else if (movingDownPC) PlayerSpaceshipRB.AddForce(-Vector2.UnitY * KeyboardThrust * DeltaTime);
    }
}
