using Blastyard.Game.Tools.LevelCheck;

namespace Blastyard.Game.Tests.Tools;

/// <summary>
/// Damage grades the collapse: on levels whose foot lies open to the bombs, each more bomb along the foot brings more
/// down, never a whole building for one bomb more after next to nothing.
/// </summary>
public class LevelGradingTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(10)]
    public void BombsAlongTheFoot_OneMoreBringsMoreDown_NoJumpFromNothingToAll(int level)
    {
        var shares = new List<float>();
        for (var bombs = 1; bombs <= LevelPlayer.GradeSlots; bombs++)
        {
            using var player = LevelPlayer.Load(level);
            player.StartGame();
            var r = player.PlayFootBombs(bombs);
            Assert.Empty(r.Problems);
            shares.Add(r.Share);
        }

        var seen = string.Join(", ", shares.Select(s => s.ToString("0.00")));
        Assert.True(shares[0] > 0.05f, $"one bomb at the foot brings down next to nothing: {seen}");
        for (var i = 1; i < shares.Count; i++)
        {
            Assert.True(shares[i] >= shares[i - 1] - 0.02f, $"a bomb more brought down less: {seen}");
            Assert.False(shares[i - 1] < 0.2f && shares[i] >= 0.999f, $"all or nothing: {seen}");
        }
        Assert.True(shares[^1] > shares[0], $"more bombs brought down no more: {seen}");
    }
}
