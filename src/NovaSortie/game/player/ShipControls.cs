using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Game.Player;

/// <summary>
/// The thrust both player ships take alike, from the thrust keys or the on-screen controls: one push
/// per key press, a halt for a moment when the key is let go, and a stop from the screen that freezes
/// the ship briefly. Each ship says how a push acts on its body and what a release from a halt does.
/// In the Hold control style a held thrust key keeps its push: the ship holds the speed of one push
/// against its drag until the key is let go. Either ship sets the flight's pace from the options.
/// </summary>
public abstract class ShipControls : Behaviour
{
    [SceneSet] public Rigidbody2D PlayerSpaceshipRB = null!;
    public bool movingUpPC;
    public bool movingDownPC;

    private const float KeyboardThrust = 55000f;

    private readonly KeyBindingsReader bindings = new();

    private readonly float releaseHalt;
    // Every press, release and volley schedules one of these: each call is made with the ship (and
    // again for a copy of it), never on the frame that schedules it.
    private Action endReleaseHalt = null!;
    private Action freezePosition = null!;

    /// <param name="releaseHalt">Seconds a ship stays halted after a thrust key is let go.</param>
    protected ShipControls(float releaseHalt)
    {
        this.releaseHalt = releaseHalt;
        MakeOwnCalls();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        MakeOwnCalls();
    }

    private void MakeOwnCalls()
    {
        endReleaseHalt = EndReleaseHalt;
        freezePosition = FreezePosition;
        UnfreezePositionCall = UnfreezePosition;
    }

    /// <summary><see cref="UnfreezePosition"/>, as the call to schedule.</summary>
    protected Action UnfreezePositionCall { get; private set; } = null!;

    /// <summary>The push of one press of an on-screen thrust control, times the frame time.</summary>
    protected abstract float ScreenThrust { get; }

    /// <summary>Adds <paramref name="force"/> to the ship's body; up is the ship's nose or the screen's top.</summary>
    protected abstract void Push(Vector2 force);

    /// <summary>Lets the ship go after a halt.</summary>
    protected abstract void UnfreezePosition();

    /// <summary>
    /// The thrust keys of this frame: the first key of a pair pushes on every press, the second only
    /// while the other is not held. Returns the bindings, for the ship's other keys.
    /// </summary>
    protected KeyBindings ReadThrustKeys(InputState input)
    {
        var keys = bindings.Read(this);
        if (keys.Pressed(input, ControlAction.Forward, movingUpPC))
        {
            movingUpPC = true;
            Push(Vector2.UnitY * KeyboardThrust * DeltaTime);
        }
        if (keys.Released(input, ControlAction.Forward, movingUpPC))
        {
            HaltAfterRelease();
            movingUpPC = false;
        }
        if (keys.Pressed(input, ControlAction.Back, movingDownPC))
        {
            movingDownPC = true;
            Push(-Vector2.UnitY * KeyboardThrust * DeltaTime);
        }
        if (keys.Released(input, ControlAction.Back, movingDownPC))
        {
            HaltAfterRelease();
            movingDownPC = false;
        }
        if (HoldStyle && PlayerSpaceshipRB.Constraints != RigidbodyConstraints2D.FreezeAll)
        {
            // What the drag takes from one push's speed in a step, given back while the key is held.
            var keep = KeyboardThrust * DeltaTime * PlayerSpaceshipRB.Drag * Runtime.FixedStep;
            if (movingUpPC) Push(Vector2.UnitY * keep);
            else if (movingDownPC) Push(-Vector2.UnitY * keep);
        }
        return keys;
    }

    /// <summary>The held flight keys act for as long as they are held.</summary>
    protected bool HoldStyle => Services.Options.ControlStyle == ControlStyle.Hold;

    // After the frame's flying, so a game speed chosen in the pause panel holds from the next frame on.
    public override void LateUpdate() => Runtime.TimeScale = Math.Clamp(Services.Options.GameSpeed, 10, 100) / 100f;

    // Letting go of a thrust key stops the ship dead for a moment.
    private void HaltAfterRelease()
    {
        PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
        Invoke(endReleaseHalt, releaseHalt);
    }

    // A halted body drops every push, so a thrust key pressed again during the halt would be lost while
    // the player still holds it: the key that is held gets its push as the halt ends.
    private void EndReleaseHalt()
    {
        UnfreezePosition();
        PushHeldKey();
    }

    /// <summary>A halt drops the ship's motion, so the thrust key still held pushes again.</summary>
    protected void PushHeldKey()
    {
        if (movingUpPC) Push(Vector2.UnitY * KeyboardThrust * DeltaTime);
        else if (movingDownPC) Push(-Vector2.UnitY * KeyboardThrust * DeltaTime);
    }

    public void MoveUpwards() => Push(Vector2.UnitY * ScreenThrust * DeltaTime);

    public void MoveDown() => Push(-Vector2.UnitY * ScreenThrust * DeltaTime);

    public virtual void StopMovement()
    {
        Invoke(freezePosition, 0.05f);
        Invoke(UnfreezePositionCall, 0.1f);
    }

    private void FreezePosition() => PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
}
