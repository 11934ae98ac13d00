namespace Blastyard.Desktop.Tests.Support;

/// <summary>
/// Where each virtual display's search for a free server number starts: xvfb-run -a looks from there upwards, and
/// two displays started at once from the same place can both pick the same number, leaving one game with no display.
/// Each run of this process starts its search apart from the others, and each process apart from other processes.
/// </summary>
internal static class XvfbServerNumbers
{
    private static int _next;

    public static string NextStart()
    {
        var slot = Interlocked.Increment(ref _next) % 64;
        return (1000 + Environment.ProcessId % 97 * 100 + slot).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
