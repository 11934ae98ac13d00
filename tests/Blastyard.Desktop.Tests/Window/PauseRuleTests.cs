using Blastyard.Desktop.Window;

namespace Blastyard.Desktop.Tests.Window;

public class PauseRuleTests
{
    [Theory]
    [InlineData(false, false, true, false)] // played: runs
    [InlineData(false, true, true, true)] // minimised
    [InlineData(false, false, false, true)] // another window has the focus
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, false)] // a scripted run never stands still
    [InlineData(true, false, false, false)]
    [InlineData(true, true, true, false)]
    public void Pauses_WhileAwayFromTheWindow_NeverScripted(bool scripted, bool minimised, bool focused, bool pauses)
    {
        Assert.Equal(pauses, PauseRule.Pauses(scripted, minimised, focused));
    }
}
