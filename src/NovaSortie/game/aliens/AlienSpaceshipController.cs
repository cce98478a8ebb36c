using System.Numerics;
using NovaSortie.Game.Player;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Game.Aliens;

/// <summary>
/// An alien ship: glides towards a point above the player, fires at the player every 3 s while the
/// player is inside a range zone, loses 55 health per laser, is frozen for 8.5 s by a disruption
/// rocket, and pays one coin and one kill when it dies.
/// </summary>
public class AlienSpaceshipController : Behaviour
{
    [SceneSet] public SceneObject FireLocation = null!;
    [SceneSet] public Rigidbody2D PlayerRB = null!;
    [SceneSet] public Rigidbody2D AlienSpaceshipRB = null!;
    [SceneSet] public Rigidbody2D Laser = null!;
    [SceneSet] public ParticleEffect DamageParticleSystem = null!;
    [SceneSet] public ParticleEffect DeathParticleSystem = null!;
    [SceneSet] public ParticleEffect ElectrocutionParitlceSystem = null!;
    [SceneSet] public SpriteRenderer AlienSpaceshipSpriteRenderer = null!;
    public Vector2 MoveToPlayerPosition;
    public static bool playerInRange;
    public bool alienSpaceshipDestroyed;
    public bool electrified;
    public bool frozen;
    public int alienSpacehsipHealth = 100;

    private const float ChaseStep = 0.2775f;
    private const float ChaseHeight = 6f;
    private const float LaserPush = 47500f;
    private const float LaserTurn = -80f;

    public override void Start()
    {
        alienSpaceshipDestroyed = false;
        InvokeRepeating(ShootPlayer, 2.5f, 3f);
        InvokeRepeating(MoveTowardsPlayer, 0.07f, 0.07f);
    }

    public override void Update()
    {
        var player = PlayerRB.GameObject.Position;
        MoveToPlayerPosition = new Vector2(player.X, player.Y + ChaseHeight);
        if (alienSpaceshipDestroyed) AlienSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
        if (electrified)
        {
            AlienSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
            ElectrocutionParitlceSystem.GameObject.SetActive(true);
            ElectrocutionParitlceSystem.Play();
            Invoke(UnFreezeAlien, 8.5f);
            electrified = false;
        }
    }

    // The chase sets the position directly, so only a freeze by a rocket stops it.
    private void MoveTowardsPlayer()
    {
        if (frozen) return;
        var here = GameObject.Position2;
        var next = MoveTowards(here, MoveToPlayerPosition, ChaseStep);
        AlienSpaceshipRB.GameObject.Position = new Vector3(next.X, next.Y, 0f);
    }

    internal static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        if (distance <= maxStep || distance == 0f) return to;
        return from + delta / distance * maxStep;
    }

    private void ShootPlayer()
    {
        if (alienSpaceshipDestroyed || !playerInRange || frozen) return;
        FireAt(FireLocation, Laser, PlayerRB, LaserPush);
    }

    /// <summary>
    /// One shot from <paramref name="gun"/>: the gun and a copy of the laser are turned towards the
    /// player, the copy is turned 80° off its aim and pushed by <paramref name="push"/> × frame time.
    /// </summary>
    internal static void FireAt(SceneObject gun, Rigidbody2D laserTemplate, Rigidbody2D player, float push)
    {
        var runtime = gun.Runtime;
        var target = player.GameObject.Position2;
        gun.Rotation = Heading(gun.Position2, target);
        var laser = runtime.Instantiate(laserTemplate.GameObject, gun.Position, gun.Rotation);
        var aim = Heading(laser.Position2, target);
        laser.Rotation = aim;
        laser.Rotation += LaserTurn;
        // The body still flies along the aim: the turn only sets how the shot is drawn.
        laser.RequireComponent<Rigidbody2D>().AddForce(SceneObject.Rotate(new Vector2(push * runtime.DeltaTime, 0f), aim));
    }

    // The rotation that points an object's right axis from one point to another.
    private static float Heading(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag == "Laser" && !alienSpaceshipDestroyed)
        {
            alienSpacehsipHealth -= 55;
            DamageParticleSystem.Play();
            Destroy(other);
            if (alienSpacehsipHealth <= 0)
            {
                AlienSpaceshipSpriteRenderer.Enabled = false;
                DeathParticleSystem.Play();
                alienSpaceshipDestroyed = true;
                PlayerSpaceshipController.aliensEliminated += 1;
                PlayerSpaceshipController.coins += 1;
                Invoke(DestroyAlienSpaceship, 1.75f);
                if (ActiveSceneName == "CampaginMission3") CampaginMission3AlienWaveController.aliensEliminatedMission3 += 1;
            }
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

    private void UnFreezeAlien()
    {
        AlienSpaceshipRB.Constraints = RigidbodyConstraints2D.None;
        ElectrocutionParitlceSystem.GameObject.SetActive(false);
        frozen = false;
    }

    private void DestroyAlienSpaceship() => Destroy(GameObject);

    // For a scripted fly-in: a short stop 3.5 s after the call.
    private void AlienSpaceshipMoveUp()
    {
        Invoke(FreezeAlienSpaceship, 3.5f);
        Invoke(UnfreezeAlienSpaceship, 3.7f);
    }

    private void FreezeAlienSpaceship() => AlienSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;

    private void UnfreezeAlienSpaceship() => AlienSpaceshipRB.Constraints = RigidbodyConstraints2D.None;
}
