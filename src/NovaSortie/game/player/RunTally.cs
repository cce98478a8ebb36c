using NovaSortie.Engine;

namespace NovaSortie.Game.Player;

/// <summary>Notes the coins balance when a run starts, so the run's own earnings can be told apart.</summary>
public class RunTally : Behaviour
{
    private int coinsAtStart;

    public override void Start() => coinsAtStart = PlayerSpaceshipController.coins;

    public int CoinsEarned => PlayerSpaceshipController.coins - coinsAtStart;
}
