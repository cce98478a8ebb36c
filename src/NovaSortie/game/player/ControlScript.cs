using System.Numerics;
using NovaSortie.Ads;
using NovaSortie.Art;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;
using NovaSortie.Engine.Ui;
using NovaSortie.Shop;

namespace NovaSortie.Game.Player;

/// <summary>
/// Flies and fires the player's ship from the keyboard, the mouse or the on-screen controls. The ship
/// is a thruster craft: one push per thrust press along its nose, turned in steps, halted by briefly
/// freezing its body. It owns the laser magazine (volley cooldown, manual and automatic reloads) and
/// spends the disruption rockets. In the Hold control style a held turn key keeps turning at the
/// on-screen control's rate after its step, and a held fire key fires whenever the magazine and the
/// cooldown allow.
/// </summary>
public class ControlScript : ShipControls
{
    [SceneSet] public SceneObject PlayerSpaceship = null!;
    [SceneSet] public SceneObject ShootLeftLocation = null!;
    [SceneSet] public SceneObject ShootRightLocation = null!;
    [SceneSet] public SceneObject ReloadingText = null!;
    [SceneSet] public SceneObject MobileControls = null!;
    [SceneSet] public Rigidbody2D Laser = null!;
    [SceneSet] public Rigidbody2D DisruptionRocketRB = null!;
    [SceneSet] public TextLabel AmmoText = null!;
    [SceneSet] public TextLabel RocketsText = null!;
    public bool shootingCooldownActive;
    public bool shooting;
    public bool rotatingRight;
    public bool rotatingLeft;
    public bool reloading;
    public bool reloadingCooldownActive;
    public bool rotatingLeftMobile;
    public bool rotatingRightMobile;
    public bool rotatingLeftFirstTimeMobile = true;
    public bool rotatingRightFirstTimeMobile = true;
    public float shootingCooldownTime = 0.35f;
    public static float reloadTime = 3.0f;
    /// <summary>A tuning value kept for reference; every target applies its own fixed damage.</summary>
    public static int laserDamage = 15;
    public static int maximumAmmoCount;
    public static int rocketCount;
    public int currentAmmoCount;

    private const int LargestMagazine = 50;
    private const int MostRocketTexts = 1000;
    private const float ThrustReleaseHalt = 0.07f;
    private const float ArcadeScreenThrust = 35000f;
    private const float MissionScreenThrust = 65000f;
    private const float KeyboardTurn = 1105f;
    private const float ScreenTurn = 200f;
    private const float ScreenTurnPeriod = 0.035f;
    private const float LaserLaunch = 100000f;
    private const float RocketLaunch = 62500f;

    private bool heldTurnsStarted;

    // A held turn key schedules a release every frame, a volley three calls and a refill two: each
    // call is made with the ship (and again for a copy of it), never on the frame that schedules it.
    private Action unfreezeWhileRotating = null!;
    private Action deactivateShootingCooldown = null!;
    private Action refill = null!;
    private Action disableReloadingCooldown = null!;

    public ControlScript() : base(ThrustReleaseHalt) => MakeOwnCalls();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        MakeOwnCalls();
    }

    private void MakeOwnCalls()
    {
        unfreezeWhileRotating = UnfreezePositionWhileRotating;
        deactivateShootingCooldown = DeactivateShootingCooldown;
        refill = Reloading;
        disableReloadingCooldown = DisableReloadingCooldown;
    }

    // The count drops with every volley and comes back with a refill, often on frames that make nothing else.
    private readonly Readout ammoReadout = new("Ammo:", keptUpTo: LargestMagazine);
    // Made at the start with a text for every count the rockets can fall to in this flight (the shop
    // alone adds to them).
    private Readout rocketsReadout = null!;

    public override void Awake()
    {
        // The banner stays hidden while the ship flies.
        AdManager.hideBannerAds = true;
    }

    public override void Start()
    {
        switch (SpaceshipUpgradeUIController.ammoUpgradeLevel)
        {
            case 0: maximumAmmoCount = 30; break;
            case 1: maximumAmmoCount = 40; break;
            case 2: maximumAmmoCount = LargestMagazine; break;
        }
        currentAmmoCount = maximumAmmoCount;
        rocketsReadout = new Readout("Rockets:", keptUpTo: Math.Min(rocketCount, MostRocketTexts - 1));
        var device = Services.Device;
        if (!device.IsMobilePlatform && !device.IsEditor) MobileControls.SetActive(false);
    }

    public override void Update()
    {
        ammoReadout.Show(AmmoText, currentAmmoCount);
        rocketsReadout.Show(RocketsText, rocketCount);
        if (Services.Device.IsMobilePlatform) return;

        var input = Input;
        var keys = ReadThrustKeys(input);
        if (keys.Pressed(input, ControlAction.TurnLeft, rotatingLeft))
        {
            rotatingLeft = true;
            TurnStep(KeyboardTurn * DeltaTime);
        }
        if (keys.Released(input, ControlAction.TurnLeft, rotatingLeft)) rotatingLeft = false;
        if (keys.Pressed(input, ControlAction.TurnRight, rotatingRight))
        {
            rotatingRight = true;
            TurnStep(-KeyboardTurn * DeltaTime);
        }
        if (keys.Released(input, ControlAction.TurnRight, rotatingRight)) rotatingRight = false;
        if (keys.Pressed(input, ControlAction.Fire, shooting))
        {
            shooting = true;
            Shoot();
        }
        if (keys.Released(input, ControlAction.Fire, shooting)) shooting = false;
        if (keys.Pressed(input, ControlAction.Rockets, shooting))
        {
            shooting = true;
            ShootDisruptionRocket();
        }
        if (keys.Released(input, ControlAction.Rockets, shooting)) shooting = false;
        if (keys.AnyPressed(input, ControlAction.Reload) && !reloading)
        {
            reloading = true;
            ScheduleRefill();
        }
        if (keys.AnyReleased(input, ControlAction.Reload) && reloading) reloading = false;
        if (HoldStyle) KeepHeldKeysActing(keys.Held(input, ControlAction.Fire));
    }

    private void KeepHeldKeysActing(bool holdingFire)
    {
        if ((rotatingLeft || rotatingRight) && !heldTurnsStarted)
        {
            heldTurnsStarted = true;
            InvokeRepeating(HeldTurnExecution, ScreenTurnPeriod, ScreenTurnPeriod);
        }
        if (!holdingFire || shootingCooldownActive || reloadingCooldownActive) return;
        // A magazine run dry asks for its refill once, not once a frame.
        if (currentAmmoCount >= 2 || (currentAmmoCount <= 0 && !ReloadingText.ActiveSelf)) Shoot();
    }

    private void HeldTurnExecution()
    {
        if (!HoldStyle) return;
        if (rotatingLeft) PlayerSpaceship.Rotation += ScreenTurn * DeltaTime;
        if (rotatingRight) PlayerSpaceship.Rotation -= ScreenTurn * DeltaTime;
    }

    // A keyboard turn halts the ship; the held thrust key pushes it along the new heading afterwards.
    private void TurnStep(float degrees)
    {
        PlayerSpaceship.Rotation += degrees;
        PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
        Invoke(unfreezeWhileRotating, 0.07f);
    }

    // A ship broken up fires nothing more, by key or by the screen's buttons.
    private static bool Wrecked => PlayerSpaceshipController.health <= 0;

    public void Shoot()
    {
        if (Wrecked) return;
        if (!shootingCooldownActive && currentAmmoCount >= 2)
        {
            if (reloadingCooldownActive) return;
            PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
            Invoke(unfreezeWhileRotating, 0.1f);
            Launch(Laser, LaserLaunch);
            SoundCues.Play(this, SoundNames.Laser);
            shootingCooldownActive = true;
            currentAmmoCount -= 2;
            Invoke(deactivateShootingCooldown, shootingCooldownTime);
        }
        else if (currentAmmoCount <= 0 && !reloadingCooldownActive)
        {
            // An empty magazine refills by itself; every attempt while empty asks for one more refill.
            Invoke(refill, reloadTime);
            ReloadingText.SetActive(true);
        }
    }

    public void ShootDisruptionRocket()
    {
        if (Wrecked || shootingCooldownActive || rocketCount < 2) return;
        rocketCount -= 2;
        PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.FreezeAll;
        Invoke(UnfreezePositionCall, 0.1f);
        Launch(DisruptionRocketRB, RocketLaunch);
        SoundCues.Play(this, SoundNames.Rocket);
        shootingCooldownActive = true;
        Invoke(deactivateShootingCooldown, shootingCooldownTime);
    }

    // One projectile from each fire point, pushed along its own nose.
    private void Launch(Rigidbody2D template, float force)
    {
        var push = Vector2.UnitY * force * DeltaTime;
        var left = Instantiate(template.GameObject, ShootLeftLocation.Position, ShootLeftLocation.Rotation);
        left.RequireComponent<Rigidbody2D>().AddRelativeForce(push);
        var right = Instantiate(template.GameObject, ShootRightLocation.Position, ShootRightLocation.Rotation);
        right.RequireComponent<Rigidbody2D>().AddRelativeForce(push);
    }

    public void Reload() => ScheduleRefill();

    // The refill and the end of its cooldown, after the reload time.
    private void ScheduleRefill()
    {
        reloadingCooldownActive = true;
        Invoke(refill, reloadTime);
        Invoke(disableReloadingCooldown, reloadTime);
        ReloadingText.SetActive(true);
    }

    public void RotateLeft()
    {
        rotatingLeftMobile = true;
        if (rotatingLeftFirstTimeMobile)
        {
            InvokeRepeating(RoationLeftExecution, ScreenTurnPeriod, ScreenTurnPeriod);
            rotatingLeftFirstTimeMobile = false;
        }
    }

    public void RotateRight()
    {
        rotatingRightMobile = true;
        if (rotatingRightFirstTimeMobile)
        {
            InvokeRepeating(RoationRightExecution, ScreenTurnPeriod, ScreenTurnPeriod);
            rotatingRightFirstTimeMobile = false;
        }
    }

    // The ship is pushed along its nose.
    protected override void Push(Vector2 force) => PlayerSpaceshipRB.AddRelativeForce(force);

    // The on-screen thrust is gentler in the arcade than in the missions.
    protected override float ScreenThrust => ActiveSceneName == "ArcadeMode" ? ArcadeScreenThrust : MissionScreenThrust;

    public override void StopMovement()
    {
        rotatingLeftMobile = false;
        rotatingRightMobile = false;
        base.StopMovement();
    }

    private void DisableReloadingCooldown() => reloadingCooldownActive = false;

    private void DeactivateShootingCooldown() => shootingCooldownActive = false;

    private void Reloading()
    {
        if (currentAmmoCount < maximumAmmoCount) SoundCues.Play(this, SoundNames.Reload);
        currentAmmoCount = maximumAmmoCount;
        ReloadingText.SetActive(false);
    }

    protected override void UnfreezePosition() => PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.None;

    private void UnfreezePositionWhileRotating()
    {
        PlayerSpaceshipRB.Constraints = RigidbodyConstraints2D.None;
        PushHeldKey();
    }

    private void RoationLeftExecution()
    {
        if (rotatingLeftMobile) PlayerSpaceship.Rotation += ScreenTurn * DeltaTime;
    }

    private void RoationRightExecution()
    {
        if (rotatingRightMobile) PlayerSpaceship.Rotation -= ScreenTurn * DeltaTime;
    }
}
