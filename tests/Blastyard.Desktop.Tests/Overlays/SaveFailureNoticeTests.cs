/*
 * Feeds SaveFailureNotice the current save error, or null when saving works, together with a time
 * in seconds, and checks when its message shows.
 */
using Blastyard.Desktop.Hosting;
using Blastyard.Desktop.Overlays;

namespace Blastyard.Desktop.Tests.Overlays;

public class SaveFailureNoticeTests
{
    [Fact]
    public void FailingSaves_AreToldOnceWithWhy_AndAgainOnlyAfterSavingWorkedMeanwhile()
    {
        var notice = new SaveFailureNotice();
        notice.Update(null, 0);
        Assert.False(notice.IsShowing(0));

        notice.Update("No space left on device : '/data/preferences.json.tmp'", 1);
        Assert.True(notice.IsShowing(1));
        Assert.Contains("Progress cannot be saved", notice.Message);
        Assert.Contains("No space left on device", notice.Message);

        // Every later save that fails in the same spell is not told again; the first notice runs its time out.
        notice.Update("No space left on device : '/data/preferences.json.tmp'", 5);
        // The first notice began at 1, so it has ended by ShowSeconds + 2. Had the failure at 5
        // restarted it, it would still be showing then.
        notice.Update("No space left on device : '/data/preferences.json.tmp'", 1 + SaveFailureNotice.ShowSeconds + 1);
        Assert.False(notice.IsShowing(1 + SaveFailureNotice.ShowSeconds + 1));

        notice.Update(null, 20);
        notice.Update("Access to the path '/data/preferences.json.tmp' is denied.", 21);
        Assert.True(notice.IsShowing(21));
        Assert.Contains("is denied", notice.Message);
    }
}
