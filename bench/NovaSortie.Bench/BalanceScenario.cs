using System.Diagnostics;
using NovaSortie.Engine;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Testing;

namespace NovaSortie.Bench;

/// <summary>
/// How the game plays for pilots of several skills, headless over many seeds: each mission flown
/// from its start until it is won, lost or runs out of time; the meteor rush; and five minutes of
/// the arcade. The figures: win rate per attempt and the median time to win, per mission and skill;
/// the meteor rush's finish rate; the arcade's damage per minute (a ship that cannot break, so
/// the pressure of every minute is seen) and how long an outsider parked out of range stays unhurt.
/// </summary>
public sealed class BalanceScenario : IScenario
{
    private const float Frame = 1f / 60f;
    private const int Seeds = 16;
    private const double AttemptLimit = 6 * 60;
    private const double ArcadeMinutes = 5;
    private const int Sturdy = 1_000_000;

    private static readonly (int Scene, int Outro, bool AsksForKills)[] Missions =
    [
        (SceneCatalogue.CampaginMission1, SceneCatalogue.CampaginMission1Outro, true),
        (SceneCatalogue.CampaginMission2, SceneCatalogue.CampaginMission2Outro, false),
        (SceneCatalogue.CampaginMission3, SceneCatalogue.CampaginLevel3Outro, true),
        (SceneCatalogue.CampaginMission4, SceneCatalogue.CampaginLevel4Outro, true),
        (SceneCatalogue.CampaginMission5, SceneCatalogue.Mission5Outro, true),
    ];

    public string Name => "balance";

    public void Run(Report report)
    {
        var wall = Stopwatch.StartNew();
        var outsiderWins = 0;
        var expertLowest = 1.0;
        foreach (var skill in PilotSkill.Skilled)
            for (var m = 0; m < Missions.Length; m++)
            {
                var (scene, outro, asksForKills) = Missions[m];
                var wins = new List<double>();
                for (var seed = 1; seed <= Seeds; seed++)
                    if (Attempt(skill, scene, outro, seed) is { } seconds) wins.Add(seconds);
                var rate = (double)wins.Count / Seeds;
                report.Figure($"balance_{skill.Name}_win_rate_m{m + 1}", rate, "share");
                report.Figure($"balance_{skill.Name}_median_win_s_m{m + 1}", wins.Count > 0 ? Statistics.Median(wins) : double.NaN, "s");
                if (skill == PilotSkill.Outsider && asksForKills) outsiderWins += wins.Count;
                if (skill == PilotSkill.Expert) expertLowest = Math.Min(expertLowest, rate);
            }
        report.Figure("balance_outsider_missions_won", outsiderWins, "wins");
        report.Figure("balance_expert_win_rate_min", expertLowest, "share");

        foreach (var skill in PilotSkill.Skilled)
        {
            var finished = Enumerable.Range(1, Seeds).Count(seed => FinishesMeteorRush(skill, seed));
            report.Figure($"balance_{skill.Name}_meteorrush_finish_rate", (double)finished / Seeds, "share");
        }

        var firstHits = Enumerable.Range(1, Seeds).Select(OutsiderFirstHit).ToList();
        report.Figure("balance_outsider_arcade_first_hit_s", firstHits.Max(), "s");
        report.Figure("balance_outsider_arcade_first_hit_median_s", Statistics.Median(firstHits), "s");

        var perMinute = new double[(int)ArcadeMinutes];
        for (var seed = 1; seed <= Seeds; seed++)
        {
            var damage = ArcadeDamage(PilotSkill.Average, seed);
            for (var i = 0; i < perMinute.Length; i++) perMinute[i] += damage[i] / Seeds;
        }
        for (var i = 0; i < perMinute.Length; i++)
            report.Figure($"balance_arcade_damage_per_minute_{i + 1}", perMinute[i], "health");
        report.Figure("balance_wall_s", wall.Elapsed.TotalSeconds, "s");
    }

    /// <summary>One attempt at a mission from its start: the seconds to win it, or null when lost or out of time.</summary>
    public static double? Attempt(PilotSkill skill, int scene, int outro, int seed)
    {
        var runtime = GameRun.Start(HeadlessServices.Create(), seed, firstScene: scene);
        var pilot = new MissionPilot(runtime, skill, seed);
        runtime.Frame(Frame);
        var start = runtime.Time;
        while (runtime.ActiveSceneIndex == scene && runtime.Time - start < AttemptLimit)
        {
            pilot.Fly();
            runtime.Frame(Frame);
        }
        return runtime.ActiveSceneIndex == outro ? runtime.Time - start : null;
    }

    private static bool FinishesMeteorRush(PilotSkill skill, int seed)
    {
        var runtime = GameRun.Start(HeadlessServices.Create(), seed, firstScene: SceneCatalogue.MeteorRush);
        var pilot = new MeteorRushPilot(runtime, skill, seed);
        runtime.Frame(Frame);
        var start = runtime.Time;
        while (runtime.ActiveSceneIndex == SceneCatalogue.MeteorRush && runtime.Time - start < AttemptLimit)
        {
            pilot.Fly();
            runtime.Frame(Frame);
        }
        return runtime.ActiveSceneIndex == SceneCatalogue.MeteorRushFinished;
    }

    // Seconds until the outsider is first hurt in the arcade (the whole run when it never is).
    private static double OutsiderFirstHit(int seed)
    {
        var runtime = GameRun.Start(HeadlessServices.Create(), seed, firstScene: SceneCatalogue.ArcadeMode);
        var pilot = new MissionPilot(runtime, PilotSkill.Outsider, seed);
        runtime.Frame(Frame);
        var start = runtime.Time;
        var full = PlayerSpaceshipController.health;
        while (PlayerSpaceshipController.health >= full && runtime.Time - start < ArcadeMinutes * 60)
        {
            pilot.Fly();
            runtime.Frame(Frame);
        }
        return runtime.Time - start;
    }

    // Damage taken in each minute of the arcade by a ship that never breaks.
    private static double[] ArcadeDamage(PilotSkill skill, int seed)
    {
        var runtime = GameRun.Start(HeadlessServices.Create(), seed, firstScene: SceneCatalogue.ArcadeMode);
        var pilot = new MissionPilot(runtime, skill, seed);
        runtime.Frame(Frame);
        PlayerSpaceshipController.health = Sturdy;
        var damage = new double[(int)ArcadeMinutes];
        var start = runtime.Time;
        while (runtime.Time - start < ArcadeMinutes * 60)
        {
            var before = PlayerSpaceshipController.health;
            pilot.Fly();
            runtime.Frame(Frame);
            var minute = Math.Min(damage.Length - 1, (int)((runtime.Time - start) / 60));
            // Repairs raise the health; only the losses count.
            damage[minute] += Math.Max(0, before - PlayerSpaceshipController.health);
        }
        return damage;
    }
}
