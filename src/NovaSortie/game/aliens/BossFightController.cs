using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;

namespace NovaSortie.Game.Aliens;

/// <summary>
/// The alien commander, the boss of mission 4: it flies and dies like an alien ship but is tougher
/// (1000 health, 50 per laser), faster, fires a volley from both guns every 1.7 s, shakes off a
/// disruption rocket in 1.25 s and shows its health in per cent. Its death in mission 4 completes the
/// mission and leads to the mission's outro.
/// </summary>
public class BossFightController : Behaviour
{
    [SceneSet] public SceneObject FireLocationRight = null!;
    [SceneSet] public SceneObject FireLocationLeft = null!;
    [SceneSet] public Rigidbody2D PlayerRB = null!;
    [SceneSet] public Rigidbody2D BossFightSpaceshipRB = null!;
    [SceneSet] public Rigidbody2D Laser = null!;
    [SceneSet] public ParticleEffect DamageParticleSystem = null!;
    [SceneSet] public ParticleEffect DeathParticleSystem = null!;
    [SceneSet] public ParticleEffect ElectrocutionParitlceSystem = null!;
    [SceneSet] public SpriteRenderer AlienSpaceshipSpriteRenderer = null!;
    [SceneSet] public TextLabel BossFightHealthText = null!;
    public Vector2 MoveToPlayerPosition;
    public static bool playerInRange;
    public bool alienSpaceshipDestroyed;
    public bool electrified;
    public bool frozen;
    public int alienSpacehsipHealth = 1000;

    private const float ChaseStep = 0.32f;
    private const float ChaseHeight = 6f;
    private const float LaserPush = 50000f;
    private const int LaserDamage = 50;
    private const float FreezeTime = 1.25f;

    private readonly Readout healthReadout = new("Alien Commander Health:", "%");

    public override void Start()
    {
        alienSpaceshipDestroyed = false;
        InvokeRepeating(ShootPlayer, 1.7f, 1.7f);
        InvokeRepeating(MoveTowardsPlayer, 0.07f, 0.07f);
    }

    public override void Update()
    {
        var player = PlayerRB.GameObject.Position;
        MoveToPlayerPosition = new Vector2(player.X, player.Y + ChaseHeight);
        healthReadout.Show(BossFightHealthText, alienSpacehsipHealth / 10);
        if (alienSpaceshipDestroyed) BossFightSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
        if (electrified)
        {
            BossFightSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
            ElectrocutionParitlceSystem.GameObject.SetActive(true);
            ElectrocutionParitlceSystem.Play();
            Invoke(UnFreezeAlien, FreezeTime);
            electrified = false;
        }
    }

    // Like an alien ship's chase: set directly, stopped only by a freeze.
    private void MoveTowardsPlayer()
    {
        if (frozen) return;
        var next = AlienSpaceshipController.MoveTowards(GameObject.Position2, MoveToPlayerPosition, ChaseStep);
        BossFightSpaceshipRB.GameObject.Position = new Vector3(next.X, next.Y, 0f);
    }

    // A volley: the right gun, then the left, each aimed on its own.
    private void ShootPlayer()
    {
        if (alienSpaceshipDestroyed || !playerInRange || frozen) return;
        AlienSpaceshipController.FireAt(FireLocationRight, Laser, PlayerRB, LaserPush);
        AlienSpaceshipController.FireAt(FireLocationLeft, Laser, PlayerRB, LaserPush);
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag == "Laser" && !alienSpaceshipDestroyed)
        {
            alienSpacehsipHealth -= LaserDamage;
            DamageParticleSystem.Play();
            Destroy(other);
            if (alienSpacehsipHealth <= 0) Die();
        }
        if (other.Tag == "DisruptionRocket" && !alienSpaceshipDestroyed)
        {
            electrified = true;
            frozen = true;
        }
        if (other.Tag == "Meteor")
        {
            DamageParticleSystem.Play();
            Destroy(other);
        }
    }

    private void Die()
    {
        AlienSpaceshipSpriteRenderer.Enabled = false;
        DeathParticleSystem.Play();
        alienSpaceshipDestroyed = true;
        PlayerSpaceshipController.aliensEliminated += 1;
        PlayerSpaceshipController.coins += 1;
        Invoke(DestroyAlienSpaceship, 3.01f);
        if (ActiveSceneName != "CampaginMission4") return;
        Services.Analytics.LevelComplete(4, "Level4");
        CampaginProgressManager.CampaginMission4Completed = 1;
        // Saved now, so that leaving the game on the outro keeps the mission won.
        ProgressManager.saveData = true;
        Invoke(LoadMission4Outro, 1f);
    }

    private void UnFreezeAlien()
    {
        BossFightSpaceshipRB.Constraints = RigidbodyConstraints2D.None;
        ElectrocutionParitlceSystem.GameObject.SetActive(false);
        frozen = false;
    }

    private void DestroyAlienSpaceship() => Destroy(GameObject);

    private void LoadMission4Outro() => LoadScene(SceneCatalogue.CampaginLevel4Outro);

    // For a scripted fly-in: a short stop 3.5 s after the call.
    private void AlienSpaceshipMoveUp()
    {
        Invoke(FreezeAlienSpaceship, 3.5f);
        Invoke(UnfreezeAlienSpaceship, 3.7f);
    }

    private void FreezeAlienSpaceship() => BossFightSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;

    private void UnfreezeAlienSpaceship() => BossFightSpaceshipRB.Constraints = RigidbodyConstraints2D.None;
}
