using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Menus;

namespace NovaSortie.Game.Aliens;

/// <summary>
/// The alien base, mission 5's target: it stands still, loses 25 health to each of the player's
/// lasers (nothing else harms it), shows its health in per cent and, once its health is gone, falls:
/// it vanishes in a blast, the mission is reported complete and the outro follows 1.5 s later.
/// </summary>
public class AlienBaseController : Behaviour
{
    [SceneSet] public TextLabel AlienBaseHealthText = null!;
    [SceneSet] public ParticleEffect DamageParticleSystem = null!;
    [SceneSet] public ParticleEffect DestructionParticleSystem = null!;
    [SceneSet] public SpriteRenderer AlienBaseSpriteRenderer = null!;
    public static int AlienBaseHealth = FullHealth;
    public bool alienBaseDestroyed;
    public bool analyticsEventSent;

    public const int FullHealth = 1100;
    private const int LaserDamage = 25;

    private readonly Readout healthReadout = new("Alien Base Health:", "%");

    public override void Awake() => AlienBaseHealth = FullHealth;

    public override void Update()
    {
        healthReadout.Show(AlienBaseHealthText, AlienBaseHealth / 11);
        if (AlienBaseHealth > 0 || analyticsEventSent || !PlayerSpaceshipController.ClaimWin(Runtime)) return;
        analyticsEventSent = true;
        Services.Analytics.LevelComplete(5, "Level5");
        AlienBaseSpriteRenderer.Enabled = false;
        alienBaseDestroyed = true;
        DestructionParticleSystem.Play();
        Invoke(LoadMission5Outro, 1.5f);
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag != "Laser" || alienBaseDestroyed) return;
        AlienBaseHealth -= LaserDamage;
        Destroy(other);
        DamageParticleSystem.Play();
    }

    private void LoadMission5Outro() => LoadScene(SceneCatalogue.Mission5Outro);
}
