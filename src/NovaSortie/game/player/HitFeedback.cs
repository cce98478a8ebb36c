using System.Numerics;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.MeteorRush;

namespace NovaSortie.Game.Player;

/// <summary>
/// What a hit on the player's ship feels like: a short red flash at the screen's edges, a small camera
/// shake that dies away, and a health bar beside the health readout. It sits on the camera after the
/// follow, so the shake rides on the followed position; it only watches the health, so every kind of
/// hit is felt. The shake and the flash each can be turned off in the options; without the flash a hit
/// shows as a steady danger colour on the health bar's frame for as long as the flash would last. Nothing
/// flashes more than three times a second.
/// </summary>
public class HitFeedback : Behaviour
{
    /// <summary>Whose health is watched: the fighter's or the meteor rush ship's.</summary>
    public ShipHealth Ship = ShipHealth.Fighter;
    [SceneSet] public UiImage Flash = null!;
    [SceneSet] public UiImage HealthBarFill = null!;
    /// <summary>The health bar's track, coloured in place of the flash when flashes are off.</summary>
    public UiImage? HealthBarFrame;
    public float HealthBarWidth = 220f;
    public Rgba HealthyColour = Rgba.White;
    public Rgba HurtColour = Rgba.White;
    public Rgba CriticalColour = Rgba.White;

    public const float FlashTime = 0.25f;
    public const float ShakeTime = 0.3f;
    public const float ShakeDistance = 0.35f;
    private const float FlashOpacity = 0.55f;

    private int lastHealth;
    private int fullHealth;
    private float flashLeft;
    private float shakeLeft;
    // The wobble's own clock, so it moves the same way whenever the flight began.
    private float shakeClock;
    private FlashRate flashRate = new();
    private Rgba frameColour;

    private int Health => Ship == ShipHealth.Fighter ? PlayerSpaceshipController.health : PlayerSpaceshipMeteorRushController.meteorRushHealth;

    /// <summary>How far the camera is pushed off its followed place this frame.</summary>
    public Vector2 ShakeOffset { get; private set; }

    public override void Start()
    {
        lastHealth = fullHealth = Math.Max(1, Health);
        Flash.GameObject.SetActive(false);
        if (HealthBarFrame is not null) frameColour = HealthBarFrame.Tint;
    }

    public override void Update()
    {
        var health = Health;
        var options = Services.Options;
        var hit = health < lastHealth;
        if (flashRate.Start(DeltaTime, hit)) flashLeft = FlashTime;
        if (hit)
        {
            if (options.CameraShake) shakeLeft = ShakeTime;
            SoundCues.Play(this, health <= 0 && lastHealth > 0 ? SoundNames.ShipExplosion : SoundNames.PlayerHit);
        }
        else if (health > lastHealth) SoundCues.Play(this, SoundNames.Pickup);
        lastHealth = health;

        flashLeft = MathF.Max(0f, flashLeft - DeltaTime);
        Flash.GameObject.SetActive(flashLeft > 0f && options.ScreenFlashes);
        Flash.Tint = Flash.Tint.WithAlpha(FlashOpacity * flashLeft / FlashTime);
        if (HealthBarFrame is not null) HealthBarFrame.Tint = flashLeft > 0f && !options.ScreenFlashes ? CriticalColour : frameColour;

        var share = Math.Clamp(health / (float)fullHealth, 0f, 1f);
        HealthBarFill.Size = HealthBarFill.Size with { X = HealthBarWidth * share };
        HealthBarFill.GameObject.SetActive(share > 0f);
        HealthBarFill.Tint = share > 0.5f ? HealthyColour : share > 0.25f ? HurtColour : CriticalColour;
    }

    // After the follow has placed the camera: a quick wobble that shrinks to nothing.
    public override void LateUpdate()
    {
        if (shakeLeft <= 0f)
        {
            ShakeOffset = Vector2.Zero;
            return;
        }
        shakeLeft = MathF.Max(0f, shakeLeft - DeltaTime);
        shakeClock += DeltaTime;
        var t = shakeClock;
        var strength = ShakeDistance * shakeLeft / ShakeTime;
        ShakeOffset = new Vector2(MathF.Sin(t * 83f), MathF.Cos(t * 61f)) * strength;
        GameObject.Position += new Vector3(ShakeOffset, 0f);
    }
}

/// <summary>The ships whose health a <see cref="HitFeedback"/> can follow.</summary>
public enum ShipHealth { Fighter, MeteorRushShip }
