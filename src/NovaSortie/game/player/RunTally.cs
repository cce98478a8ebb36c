using NovaSortie.Engine;

namespace NovaSortie.Game.Player;

/// <summary>Notes the coins balance and the best arcade score when a run starts, so the run's own earnings and a new best can be told apart.</summary>
public class RunTally : Behaviour
{
    private int coinsAtStart;

    public override void Start()
    {
        coinsAtStart = PlayerSpaceshipController.coins;
        BestScoreAtStart = GameOverUIController.bestScore;
    }

    /// <summary>The best score before this run; the best itself rises with the run's kills.</summary>
    public int BestScoreAtStart { get; private set; }

    public int CoinsEarned => PlayerSpaceshipController.coins - coinsAtStart;
}
