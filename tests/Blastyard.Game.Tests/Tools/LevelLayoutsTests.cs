using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Tests.Tools;

/// <summary>
/// The layouts nobody chose that the difficulty check plays: each spends the whole stock through the gameplay view
/// and gets the level's result, the same seed plays the same game, and a laser alone lands at the storey asked for.
/// </summary>
public class LevelLayoutsTests
{
    private static LevelPlayer Started(int level)
    {
        var p = LevelPlayer.Load(level);
        p.StartGame();
        return p;
    }

    [Theory]
    [InlineData(1, 1001)]
    [InlineData(5, 5003)]
    public void RandomLayout_SpendsTheStock_GetsAResult_AndRepeatsWithItsSeed(int level, int seed)
    {
        LayoutResult first, second;
        using (var p = Started(level)) first = p.PlayRandomLayout(seed);
        using (var p = Started(level))
        {
            second = p.PlayRandomLayout(seed);
            Assert.Equal(0, BombManager.Instance!.NumberOfBombs.Sum());
            Assert.True(GameManager.GameHasFinished || GameManager.GameHasFailed);
        }

        Assert.Empty(first.Problems);
        Assert.NotEqual("none", first.Result);
        Assert.Equal((first.Stars, first.Share, first.Moved), (second.Stars, second.Share, second.Moved));
    }

    [Fact]
    public void RandomLayouts_OfDifferentSeeds_PutTheBombsInDifferentPlaces()
    {
        var placed = new List<string>();
        foreach (var seed in new[] { 1, 2 })
        {
            using var p = Started(2);
            p.PlayRandomLayout(seed);
            placed.Add(string.Join(" ", p.Placements.Select(x => x.Point.ToString("0.0", null))));
        }

        Assert.NotEqual(placed[0], placed[1]);
    }

    [Fact]
    public void FootRow_WhereTheNearStructureHidesTheTowersFoot_StillSpendsTheStock()
    {
        // Level 5's pump house stands in front of the water tower: the rectangle's bottom band is mostly ground.
        using var p = Started(5);

        var r = p.PlayFootRow();

        Assert.Empty(r.Problems);
        Assert.Equal(0, BombManager.Instance!.NumberOfBombs.Sum());
    }

    [Fact]
    public void LaserAlone_IsTheOnlyBomb_AndLandsAtTheStoreyAskedFor()
    {
        using var p = Started(15);
        var heights = p.StoreyHeights();
        var asked = heights[heights.Count / 2];

        var r = p.PlayLaserAlone(asked);

        Assert.Empty(r.Problems);
        Assert.Equal(20, heights.Count);
        var (type, point) = Assert.Single(p.Placements);
        Assert.Equal(LevelPlayer.LaserType, type);
        Assert.InRange(point.Y, asked - 1f, asked + 1f);
    }
}
