using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Game.Player;

namespace NovaSortie.Game.Aliens;

/// <summary>The numbers that set one kind of alien craft apart from another.</summary>
/// <param name="Health">Health when the craft is made; a scene may set another.</param>
/// <param name="FirstShot">Seconds from the start to the first shot.</param>
/// <param name="ShotPeriod">Seconds between shots.</param>
/// <param name="ChaseStep">The longest step of the chase, taken every <see cref="AlienShip.ChasePeriod"/> seconds.</param>
/// <param name="LaserPush">The push on each laser, times the frame time.</param>
/// <param name="LaserDamage">Health lost to each of the player's lasers.</param>
/// <param name="FreezeTime">Seconds a disruption rocket holds the craft.</param>
/// <param name="RemovalDelay">Seconds from the killing hit until the wreck is removed.</param>
public readonly record struct AlienShipTuning(
    int Health, float FirstShot, float ShotPeriod, float ChaseStep, float LaserPush, int LaserDamage, float FreezeTime, float RemovalDelay);

/// <summary>
/// What every alien craft does alike: it glides towards a point above the player, fires aimed lasers
/// while the player is inside a range zone, loses health to the player's lasers, is frozen by a
/// disruption rocket, breaks meteors on its hull, and pays one coin and one kill when it dies. Each craft
/// brings its numbers, its body, its range flag, its guns and what its death means for the mission.
/// </summary>
public abstract class AlienShip : Behaviour
{
    [SceneSet] public Rigidbody2D PlayerRB = null!;
    [SceneSet] public Rigidbody2D Laser = null!;
    [SceneSet] public ParticleEffect DamageParticleSystem = null!;
    [SceneSet] public ParticleEffect DeathParticleSystem = null!;
    [SceneSet] public ParticleEffect ElectrocutionParitlceSystem = null!;
    [SceneSet] public SpriteRenderer AlienSpaceshipSpriteRenderer = null!;
    public Vector2 MoveToPlayerPosition;
    public bool alienSpaceshipDestroyed;
    public bool electrified;
    public bool frozen;
    public int alienSpacehsipHealth;

    private const float ChasePeriod = 0.07f;
    private const float ChaseHeight = 6f;
    private const float LaserTurn = -80f;

    private readonly AlienShipTuning tuning;
    // The difficulty the shots are timed by, and which of the timings set so far is the live one.
    private Difficulty shotsTimedBy;
    private int shotTiming;

    // The chase and the first timing of the shots are scheduled as the craft starts, often when a wave
    // wakes on a frame that makes nothing else, and a kill or a rocket's freeze schedules the wreck's
    // removal or the thaw on a frame of flight: these calls are made with the craft, and again for a copy.
    private Action moveTowardsPlayer = null!;
    private Action firstShots = null!;
    private Action destroyAlienSpaceship = null!;
    private Action unFreezeAlien = null!;

    protected AlienShip(AlienShipTuning tuning)
    {
        this.tuning = tuning;
        alienSpacehsipHealth = tuning.Health;
        MakeOwnCalls();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        MakeOwnCalls();
    }

    private void MakeOwnCalls()
    {
        moveTowardsPlayer = MoveTowardsPlayer;
        firstShots = ShotsOfTiming(1);
        destroyAlienSpaceship = DestroyAlienSpaceship;
        unFreezeAlien = UnFreezeAlien;
    }

    /// <summary>The craft's own body: moved by the chase, held still while frozen or dead.</summary>
    protected abstract Rigidbody2D Body { get; }

    /// <summary>The class-wide range flag this kind of craft fires by.</summary>
    protected abstract bool ShipInRange { get; }

    /// <summary>One shot from every gun, each through <see cref="FireAt"/>.</summary>
    protected abstract void FireVolley();

    /// <summary>What the kill means beyond the coin and the kill count; run after the wreck's removal is set.</summary>
    protected abstract void OnKilled();

    public override void Start()
    {
        alienSpaceshipDestroyed = false;
        TimeShots(tuning.FirstShot);
        InvokeRepeating(moveTowardsPlayer, ChasePeriod, ChasePeriod);
    }

    // The calls of an earlier timing stay scheduled (a call is never cancelled) but no longer shoot.
    private void TimeShots(float firstShot)
    {
        shotsTimedBy = Services.Options.Difficulty;
        var timing = ++shotTiming;
        InvokeRepeating(timing == 1 ? firstShots : ShotsOfTiming(timing),
            DifficultyTable.FirePeriod(shotsTimedBy, firstShot), DifficultyTable.FirePeriod(shotsTimedBy, tuning.ShotPeriod));
    }

    // The shots of one timing: they fire only while it is the live one.
    private Action ShotsOfTiming(int timing) => () =>
    {
        if (timing == shotTiming) ShootPlayer();
    };

    public override void Update()
    {
        // A difficulty chosen during the flight times the shots from now on.
        if (Services.Options.Difficulty != shotsTimedBy) TimeShots(tuning.ShotPeriod);
        var player = PlayerRB.GameObject.Position;
        MoveToPlayerPosition = new Vector2(player.X, player.Y + ChaseHeight);
        if (alienSpaceshipDestroyed) Body.Constraints = RigidbodyConstraints2D.FreezeAll;
        if (electrified)
        {
            Body.Constraints = RigidbodyConstraints2D.FreezeAll;
            ElectrocutionParitlceSystem.GameObject.SetActive(true);
            ElectrocutionParitlceSystem.Play();
            Invoke(unFreezeAlien, tuning.FreezeTime);
            electrified = false;
        }
    }

    // The chase sets the position directly, so only a freeze by a rocket stops it.
    private void MoveTowardsPlayer()
    {
        if (frozen) return;
        var next = MoveTowards(GameObject.Position2, MoveToPlayerPosition, tuning.ChaseStep);
        Body.GameObject.Position = new Vector3(next.X, next.Y, 0f);
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        if (distance <= maxStep || distance == 0f) return to;
        return from + delta / distance * maxStep;
    }

    // A shot that falls due while the craft cannot fire is skipped, not postponed.
    private void ShootPlayer()
    {
        if (alienSpaceshipDestroyed || !ShipInRange || frozen) return;
        FireVolley();
    }

    /// <summary>
    /// One shot from <paramref name="gun"/>: the gun and a copy of the laser are turned towards the
    /// player, the copy is turned 80° off its aim and pushed along the aim.
    /// </summary>
    protected void FireAt(SceneObject gun)
    {
        var target = PlayerRB.GameObject.Position2;
        gun.Rotation = Heading(gun.Position2, target);
        var laser = Instantiate(Laser.GameObject, gun.Position, gun.Rotation);
        var aim = Heading(laser.Position2, target);
        laser.Rotation = aim;
        laser.Rotation += LaserTurn;
        // The body still flies along the aim: the turn only sets how the shot is drawn.
        laser.RequireComponent<Rigidbody2D>().AddForce(SceneObject.Rotate(new Vector2(tuning.LaserPush * DeltaTime, 0f), aim));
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
            alienSpacehsipHealth -= tuning.LaserDamage;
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
        Invoke(destroyAlienSpaceship, tuning.RemovalDelay);
        OnKilled();
    }

    private void UnFreezeAlien()
    {
        Body.Constraints = RigidbodyConstraints2D.None;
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

    private void FreezeAlienSpaceship() => Body.Constraints = RigidbodyConstraints2D.FreezeAll;

    private void UnfreezeAlienSpaceship() => Body.Constraints = RigidbodyConstraints2D.None;
}
