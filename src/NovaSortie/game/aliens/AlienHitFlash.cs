using NovaSortie.Art;
using NovaSortie.Engine;

namespace NovaSortie.Game.Aliens;

/// <summary>
/// Makes hits on an alien ship seen and heard: its hull flashes white for a moment when a laser takes
/// its health, it stays tinted ice blue while a disruption rocket holds it frozen, and its end sounds
/// with the coin it pays. Its flashes come three times a second at most.
/// </summary>
public class AlienHitFlash : Behaviour
{
    [SceneSet] public AlienSpaceshipController Alien = null!;
    /// <summary>The hull drawn again, additively, over itself.</summary>
    [SceneSet] public SpriteRenderer Flash = null!;
    public Rgba FrozenTint = Rgba.White;

    public const float FlashTime = 0.12f;

    private int lastHealth;
    private float flashLeft;
    // Set afresh at the start.
    private FlashRate flashRate = new();
    private bool destroyedHeard;

    public override void Start()
    {
        lastHealth = Alien.alienSpacehsipHealth;
        flashRate = new FlashRate();
    }

    public override void Update()
    {
        var health = Alien.alienSpacehsipHealth;
        var hit = health < lastHealth;
        if (flashRate.Start(DeltaTime, hit)) flashLeft = FlashTime;
        if (hit)
        {
            if (health > 0) SoundCues.Play(this, SoundNames.AlienHit);
        }
        lastHealth = health;
        if (Alien.alienSpaceshipDestroyed && !destroyedHeard)
        {
            destroyedHeard = true;
            SoundCues.Play(this, SoundNames.AlienExplosion);
            SoundCues.Play(this, SoundNames.Coin, 0.8f);
        }
        flashLeft = MathF.Max(0f, flashLeft - DeltaTime);

        var hull = Alien.AlienSpaceshipSpriteRenderer;
        Flash.Enabled = flashLeft > 0f && hull.Enabled;
        Flash.Tint = Rgba.White.WithAlpha(flashLeft / FlashTime);
        hull.Tint = Alien.frozen && !Alien.alienSpaceshipDestroyed ? FrozenTint : Rgba.White;
    }
}
