using NovaSortie.Engine;

namespace NovaSortie.Game.Aliens;

/// <summary>
/// Makes hits on an alien ship visible: its hull flashes white for a moment when a laser takes its
/// health, and it stays tinted ice blue while a disruption rocket holds it frozen.
/// </summary>
public class AlienHitFlash : Behaviour
{
    public AlienSpaceshipController Alien = null!;
    /// <summary>The hull drawn again, additively, over itself.</summary>
    public SpriteRenderer Flash = null!;
    public Rgba FrozenTint = Rgba.White;

    public const float FlashTime = 0.12f;

    private int lastHealth;
    private float flashLeft;

    public override void Start() => lastHealth = Alien.alienSpacehsipHealth;

    public override void Update()
    {
        var health = Alien.alienSpacehsipHealth;
        if (health < lastHealth) flashLeft = FlashTime;
        lastHealth = health;
        flashLeft = MathF.Max(0f, flashLeft - DeltaTime);

        var hull = Alien.AlienSpaceshipSpriteRenderer;
        Flash.Enabled = flashLeft > 0f && hull.Enabled;
        Flash.Tint = Rgba.White.WithAlpha(flashLeft / FlashTime);
        hull.Tint = Alien.frozen && !Alien.alienSpaceshipDestroyed ? FrozenTint : Rgba.White;
    }
}
