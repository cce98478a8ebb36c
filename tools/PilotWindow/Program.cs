using System.Globalization;
using NovaSortie;
using NovaSortie.Desktop;
using NovaSortie.Engine;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Testing;

// The five missions flown one after another in the real window by a scripted pilot of the skill named
// first (novice, average or expert; average when none is named), each until it is won; a lost ship
// flies the mission again. One line per attempt on standard output; the window closes after the last
// win. The remaining arguments are the game's own (--windowed, --data-folder DIR).
var skill = PilotSkill.Skilled.FirstOrDefault(s => s.Name == args.FirstOrDefault()) ?? PilotSkill.Average;
var gameArgs = args.SkipWhile(a => a == skill.Name).ToArray();
var configuration = GameConfiguration.Load(NovaSortieSettings.Layout, AppContext.BaseDirectory, gameArgs, HostOptions.Switches);
var host = HostOptions.From(configuration, SceneCatalogue.Count);
if (!string.IsNullOrWhiteSpace(configuration.Root["DataFolder"])) configuration.CreateFolder("DataFolder", configuration.DataFolder!);
using var log = UserDataFiles.OpenLog(configuration.DataFolder, NovaSortieSettings.LogFile, NovaSortieSettings.LogCategory,
    NovaSortieSettings.SecretsOf(configuration.Settings), console: false);
using var game = new NovaGame(configuration, host, log);

(int Mission, int Outro)[] missions =
[
    (SceneCatalogue.CampaginMission1, SceneCatalogue.CampaginMission1Outro),
    (SceneCatalogue.CampaginMission2, SceneCatalogue.CampaginMission2Outro),
    (SceneCatalogue.CampaginMission3, SceneCatalogue.CampaginLevel3Outro),
    (SceneCatalogue.CampaginMission4, SceneCatalogue.CampaginLevel4Outro),
    (SceneCatalogue.CampaginMission5, SceneCatalogue.Mission5Outro),
];
var next = 0;
var attempt = 0;
var started = 0.0;
var lowest = 0;
MissionPilot? pilot = null;
game.BeforeFrame = runtime =>
{
    if (next == missions.Length) { runtime.Quit(); return; }
    var (mission, outro) = missions[next];
    var scene = runtime.ActiveSceneIndex;
    if (scene == outro)
    {
        Report(runtime, "won");
        next++;
        return;
    }
    if (scene != mission)
    {
        // The first visit, or the intro after a lost ship: straight into the mission.
        if (attempt > 0 && pilot is not null) Report(runtime, "lost");
        runtime.LoadScene(mission);
        attempt++;
        started = runtime.Time;
        lowest = int.MaxValue;
        pilot = new MissionPilot(runtime, skill, seed: attempt);
        return;
    }
    lowest = Math.Min(lowest, PlayerSpaceshipController.health);
    pilot?.Fly();
};
game.Run();
return 0;

void Report(Runtime runtime, string outcome)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{skill.Name}: mission {next + 1} attempt {attempt} {outcome} after {runtime.Time - started:0.0} s, kills {PlayerSpaceshipController.aliensEliminated}, lowest health {lowest}"));
    Console.Out.Flush();
    pilot = null;
}
