using Blastyard.Engine.Audio.Loudness;
using Blastyard.Game.Audio.Synthesis;

namespace Blastyard.Game.Tests.Audio.Synthesis;

/// <summary>The bank is balanced by loudness: each clip at its own level, the blast over everything, the clicks far under.</summary>
public class SoundBalanceTests
{
    private static readonly Lazy<Dictionary<string, double>> Measured = new(() =>
        GameSounds.Names.ToDictionary(n => n, n => LoudnessMeter.LoudestWindow(GameSounds.Get(n))));

    public static TheoryData<string> Names() => new(GameSounds.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void EachClip_LoudestWindow_SitsAtItsLoudness(string name)
    {
        Assert.Equal(GameSounds.TargetLoudness(name), Measured.Value[name], 0.1);
    }

    [Fact]
    public void Explosion_StandsOverEveryOtherClip_AndTheClicksFarUnderIt()
    {
        var explosion = Measured.Value["Explosion"];
        var report = string.Join(", ", Measured.Value.Select(kv => $"{kv.Key} {kv.Value:0.0}"));

        foreach (var (name, lufs) in Measured.Value.Where(kv => kv.Key != "Explosion"))
        {
            var margin = GameSounds.RoleOf(name) == SoundRole.Interface ? 10.0 : 3.0;
            Assert.True(explosion - lufs >= margin, $"{name} at {lufs:0.0} LUFS is only {explosion - lufs:0.0} LU under the explosion ({explosion:0.0}); wanted {margin} ({report})");
        }
    }

    [Fact]
    public void Interface_ClicksAreTheClicks()
    {
        // The clicks are held 10 LU under the blast; a click filed as an effect would escape that.
        Assert.Equal(["SelectBombType", "ButtonReleased", "Tap"], GameSounds.Names.Where(n => GameSounds.RoleOf(n) == SoundRole.Interface));
        Assert.Equal(SoundRole.Music, GameSounds.RoleOf("MainMusic"));
    }
}
