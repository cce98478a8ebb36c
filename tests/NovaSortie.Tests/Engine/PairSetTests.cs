using NovaSortie.Engine.Physics;

namespace NovaSortie.Tests.Engine;

/// <summary>The table of touching pairs against a plain hash set, through rounds that grow it, empty it and fill it again.</summary>
public class PairSetTests
{
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 300)]
    [InlineData(3, 5000)]
    public void Holds_exactly_the_pairs_of_its_round(int seed, int pairsPerRound)
    {
        var random = new Random(seed);
        var table = new PairSet();
        for (var round = 0; round < 6; round++)
        {
            table.Clear();
            var expected = new HashSet<(long, long)>();
            for (var i = 0; i < pairsPerRound; i++)
            {
                // Few ids, so that pairs repeat, and pairs given both ways round.
                var pair = (random.NextInt64(pairsPerRound), random.NextInt64(pairsPerRound));
                Assert.Equal(expected.Add(pair), table.Add(pair.Item1, pair.Item2));
            }
            for (var i = 0; i < pairsPerRound; i++)
            {
                var probe = (random.NextInt64(pairsPerRound), random.NextInt64(pairsPerRound));
                Assert.Equal(expected.Contains(probe), table.Contains(probe.Item1, probe.Item2));
            }
            foreach (var (first, second) in expected) Assert.True(table.Contains(first, second));
        }
    }
}
