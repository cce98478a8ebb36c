using System.Numerics;
using NovaSortie.Engine;

namespace NovaSortie.Game.Player;

/// <summary>Keeps the camera at the offset from the player's ship that the scene starts with.</summary>
public class CameraFollow : Behaviour
{
    public SceneObject? PlayerSpaceship;
    public Vector3 cameraMovement;

    public override void Awake() => PlayerSpaceship = FindWithTag("Player");

    // A scene without a ship leaves the camera where it was placed.
    public override void Start()
    {
        if (PlayerSpaceship is not null) cameraMovement = GameObject.Position - PlayerSpaceship.Position;
    }

    public override void LateUpdate()
    {
        if (PlayerSpaceship is not null) GameObject.Position = PlayerSpaceship.Position + cameraMovement;
    }
}
