using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Game.Player;

/// <summary>
/// A disruption rocket: flies for half a second, then bursts into a blast field that freezes every
/// alien ship it reaches, and keeps drifting until it is removed a second later.
/// </summary>
public class DisruptionRocketScript : Behaviour
{
    [SceneSet] public SpriteRenderer RocketSpriteRenderer = null!;
    [SceneSet] public ParticleEffect ExplosionParticles = null!;
    [SceneSet] public BoxCollider2D radiusField = null!;

    public override void Start()
    {
        Invoke(DeactivateSprite, 0.5f);
        Invoke(DestroyRocket, 1.5f);
        radiusField.Enabled = false;
    }

    private void DeactivateSprite()
    {
        RocketSpriteRenderer.Enabled = false;
        ExplosionParticles.Play();
        SoundCues.Play(this, SoundNames.Blast);
        radiusField.Enabled = true;
    }

    private void DestroyRocket() => Destroy(GameObject);
}
