using NovaSortie.Engine;

namespace NovaSortie.Game.Player;

/// <summary>
/// Notes the coins balance and the best arcade score when a run starts, so the run's own earnings and a
/// new best can be told apart, and the difficulties the run was flown at, in the order they were chosen.
/// </summary>
public class RunTally : Behaviour
{
    private int coinsAtStart;
    private readonly List<Difficulty> difficulties = [];

    public override void Start()
    {
        coinsAtStart = PlayerSpaceshipController.coins;
        difficulties.Add(Services.Options.Difficulty);
        BestScoreAtStart = GameOverUIController.bestScore;
    }

    /// <summary>The best score before this run; the best itself rises with the run's kills.</summary>
    public int BestScoreAtStart { get; private set; }

    // A difficulty chosen on the pause panel counts from the first frame flown at it.
    public override void Update()
    {
        var now = Services.Options.Difficulty;
        if (difficulties[^1] != now) difficulties.Add(now);
    }

    public int CoinsEarned => PlayerSpaceshipController.coins - coinsAtStart;

    public IReadOnlyList<Difficulty> Difficulties => difficulties;
}
