/*
 * Drives PelvarHaptic in a test game and reads the outcome from the engine's Played record, its
 * HapticsEnabled flag and the IsHapticActive preference. Each test creates its own host, so no
 * stored setting passes between tests.
 */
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
        // A click while haptics are off must leave no request at all.
        Assert.Empty(game.Engine.Haptics.Played);

        haptic.HapticToogle();
        Assert.True(game.Engine.Haptics.HapticsEnabled);
        haptic.ButtonClick();
        haptic.HapticToogle();
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, game.Engine.Prefs.GetInt("IsHapticActive", -1));
        // Two clicks were made, but only the one between the toggles is recorded.
        Assert.Single(game.Engine.Haptics.Played);
    }

    [Theory]
    [InlineData(RunningPlatform.IPhone, "pattern Selection", "pattern SoftImpact")]
    [InlineData(RunningPlatform.Android, "vibrate 5 at 10", "vibrate 10 at 20")]
    [InlineData(RunningPlatform.Desktop, null, null)]
    public void Patterns_FollowThePlatform_WithTheirOwnPatternOrFigures(RunningPlatform platform, string? click, string? confetti)
    {
        using var game = GameTestHost.Create(platform: platform);
        game.Engine.Prefs.SetInt("IsHapticActive", 1);
        var haptic = new SceneObject("haptic").AddComponent<PelvarHaptic>();
        game.Step();
        haptic.ButtonClick();
        haptic.ConfettiHit();
        string Describe(HapticRequest r) => r.Kind == HapticRequestKind.Pattern ? $"pattern {r.Pattern}" : $"vibrate {r.Milliseconds} at {r.Amplitude}";
        // OfType drops nulls, so the Desktop row expects an empty sequence.
        Assert.Equal(new[] { click, confetti }.OfType<string>(), game.Engine.Haptics.Played.Select(Describe));
    }

    [Fact]
    public void StoredTwo_ReadsAsOffAndSwitchesTheLibraryOff()
    {
        using var game = GameTestHost.Create();
        game.Engine.Prefs.SetInt("IsHapticActive", 2);
        var haptic = new SceneObject("haptic").AddComponent<PelvarHaptic>();
        // Raised by hand so that the last check sees the flag switched off, not merely left at its
        // starting value.
        game.Engine.Haptics.HapticsEnabled = true;
        Assert.False(haptic.IsHapticActive);
        Assert.False(game.Engine.Haptics.HapticsEnabled);
    }
}
