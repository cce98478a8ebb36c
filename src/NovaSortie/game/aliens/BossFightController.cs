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
public class BossFightController() : AlienShip(Numbers)
{
    [SceneSet] public SceneObject FireLocationRight = null!;
    [SceneSet] public SceneObject FireLocationLeft = null!;
    [SceneSet] public Rigidbody2D BossFightSpaceshipRB = null!;
    [SceneSet] public TextLabel BossFightHealthText = null!;
    /// <summary>The boss's own range flag, set and cleared with the alien ships' one.</summary>
    public static bool playerInRange;

    private static readonly AlienShipTuning Numbers = new(
        Health: 1000, FirstShot: 1.7f, ShotPeriod: 1.7f, ChaseStep: 0.32f, LaserPush: 50000f, LaserDamage: 50, FreezeTime: 1.25f, RemovalDelay: 3.01f);

    private readonly Readout healthReadout = new("Alien Commander Health:", "%");

    protected override Rigidbody2D Body => BossFightSpaceshipRB;

    protected override bool ShipInRange => playerInRange;

    public override void Update()
    {
        healthReadout.Show(BossFightHealthText, alienSpacehsipHealth / 10);
        base.Update();
    }

    // A volley: the right gun, then the left, each aimed on its own.
    protected override void FireVolley()
    {
        FireAt(FireLocationRight);
        FireAt(FireLocationLeft);
    }

    protected override void OnKilled()
    {
        if (ActiveSceneName != "CampaginMission4" || !PlayerSpaceshipController.ClaimWin(Runtime)) return;
        Services.Analytics.LevelComplete(4, "Level4");
        CampaginProgressManager.CampaginMission4Completed = 1;
        // Saved now, so that leaving the game on the outro keeps the mission won.
        ProgressManager.saveData = true;
        Invoke(LoadMission4Outro, 1f);
    }

    private void LoadMission4Outro() => LoadScene(SceneCatalogue.CampaginLevel4Outro);
}
