/*
 * Checks the haptics service through its Played list, which takes the requests that get past the
 * on/off switch, each with the frame it was made in. The tests cover the switch, the limits on
 * vibration values and the log lines about switching. Each test has its own engine, so the switch
 * starts out on.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Services;

namespace Blastyard.Engine.Tests.Services;

public sealed class HapticsServiceTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Haptics_SwitchOff_SilencesPatternsAndVibrations()
    {
        var haptics = _engine.Haptics;

        haptics.HapticsEnabled = false;
        haptics.PlayPattern(HapticPattern.Selection);
        haptics.Vibrate(5, 10);
        Assert.Empty(haptics.Played);

        haptics.HapticsEnabled = true;
        // Two steps bring the frame number to 2, which the expected requests carry.
        _engine.Step(1 / 60f);
        _engine.Step(1 / 60f);
        haptics.PlayPattern(HapticPattern.SoftImpact);
        haptics.Vibrate(10, 20);

        Assert.Equal(
            new[]
            {
                new HapticRequest(HapticRequestKind.Pattern, HapticPattern.SoftImpact, 0, 0, Frame: 2),
                new HapticRequest(HapticRequestKind.Vibration, null, 10, 20, Frame: 2),
            },
            haptics.Played);
    }

    /// <summary>
    /// Amplitudes 0 and 256 lie just outside the accepted range, and a length of 0 is refused too.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "amplitude")]
    [InlineData(5, 256, "amplitude")]
    [InlineData(0, 10, "milliseconds")]
    public void Vibrate_OutOfRange_ThrowsEvenWhenSwitchedOff(long milliseconds, int amplitude, string parameter)
    {
        _engine.Haptics.HapticsEnabled = false;

        // The values are checked before the switch is looked at, so a bad call shows up even with
        // haptics off.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _engine.Haptics.Vibrate(milliseconds, amplitude));

        Assert.Equal(parameter, e.ParamName);
    }

    [Fact]
    public void Haptics_SwitchSetRepeatedly_LogsOnlyChanges()
    {
        for (var i = 0; i < 5; i++) _engine.Haptics.HapticsEnabled = false;
        _engine.Haptics.HapticsEnabled = true;

        // Of five switches to off only the first changes anything; going back on is the second
        // line.
        Assert.Equal(2, _engine.Log.Entries.Count(e => e.Message.StartsWith("haptics:", StringComparison.Ordinal)));
    }
}
