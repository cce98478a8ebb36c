using NovaSortie.Engine;

namespace NovaSortie.Game.Player;

/// <summary>A laser lives five seconds at most and ends at once on a meteor.</summary>
public class LaserRemoval : Behaviour
{
    [SceneSet] public SceneObject Laser = null!;

    public override void Start() => Destroy(Laser, 5.0f);

    public override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag == "Meteor") Destroy(GameObject);
    }
}
