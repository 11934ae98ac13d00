using Blastyard.Engine.Core;
using Blastyard.Engine.Services;
using Blastyard.Game.Audio;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Audio;

public class HapticsServiceTests
{
    [Fact]
    public void EmptyStore_HapticsOffBeforeTheFirstFrame_AndTwoTogglesEndOff()
    {
        using var game = GameTestHost.Create(platform: RunningPlatform.IPhone);
        var haptic = new SceneObject("haptic").AddComponent<PelvarHaptic>();
        game.Step();
        Assert.False(game.Engine.Haptics.HapticsEnabled);
        haptic.ButtonClick();
        Assert.Empty(game.Engine.Haptics.Played);

        haptic.HapticToogle();
        Assert.True(game.Engine.Haptics.HapticsEnabled);
        haptic.ButtonClick();
        haptic.HapticToogle();
        Assert.Equal(0, game.Engine.Prefs.GetInt("IsHapticActive", -1));
        Assert.Single(game.Engine.Haptics.Played);
    }

    [Theory]
    [InlineData(RunningPlatform.IPhone, 2)]
    [InlineData(RunningPlatform.Android, 2)]
    [InlineData(RunningPlatform.Desktop, 0)]
    public void Patterns_FollowThePlatform(RunningPlatform platform, int expected)
    {
        using var game = GameTestHost.Create(platform: platform);
        game.Engine.Prefs.SetInt("IsHapticActive", 1);
        var haptic = new SceneObject("haptic").AddComponent<PelvarHaptic>();
        game.Step();
        haptic.ButtonClick();
        haptic.ConfettiHit();
        Assert.Equal(expected, game.Engine.Haptics.Played.Count);
    }

    [Fact]
    public void StoredTwo_ReadsAsOffAndSwitchesTheLibraryOff()
    {
        using var game = GameTestHost.Create();
        game.Engine.Prefs.SetInt("IsHapticActive", 2);
        var haptic = new SceneObject("haptic").AddComponent<PelvarHaptic>();
        game.Engine.Haptics.HapticsEnabled = true;
        Assert.False(haptic.IsHapticActive);
        Assert.False(game.Engine.Haptics.HapticsEnabled);
    }
}
