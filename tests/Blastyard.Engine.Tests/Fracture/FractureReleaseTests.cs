/*
 * Checks how a FractureBody root lets go of pieces that have lost their support: up to
 * MaxReleasesPerStep at once, the rest queued for later steps. Each test builds a ten-storey,
 * twenty-piece tower in its own FractureScene, steps it twice, and records OnFragmentActivated
 * before touching anything. It then activates both ground pieces by hand, which cuts off the
 * eighteen above, and follows the queue through PendingReleaseCount while the scene steps.
 */
using Blastyard.Engine.Fracture;

namespace Blastyard.Engine.Tests.Fracture;

/// <summary>A big collapse is let go over a few physics steps, lowest pieces first.</summary>
public sealed class FractureReleaseTests : IDisposable
{
    private readonly FractureScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The two ground pieces count as well, so a limit of 4 gives 2 + 4 = 6 activations before any
    /// step. A limit of 0 acts as no limit and gives the same 20 as a limit of 250.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(4, 6)]
    [InlineData(250, 20)]
    public void Release_TowerLosesItsFoot_AsManyGoAtOnceAsOneStepAllows(int maxPerStep, int loosenedAtOnce)
    {
        var root = _s.Tower(10);
        root.MaxReleasesPerStep = maxPerStep;
        _s.Steps(2);
        var activated = new List<FractureBody>();
        root.OnFragmentActivated += (f, _) => activated.Add(f);

        // Skipping the check here leaves it to the second activation, which sees both ground
        // pieces gone.
        root.Fragments[0].Activate(checkConnectivity: false);
        root.Fragments[1].Activate();

        Assert.Equal(loosenedAtOnce, activated.Count);
        Assert.Equal(20 - loosenedAtOnce, root.PendingReleaseCount);
        // At 4 a step the 14 waiting pieces need four steps (4, 4, 4, 2), so five empty the queue.
        _s.Steps(5);
        Assert.Equal(0, root.PendingReleaseCount);
        Assert.Equal(20, activated.Distinct().Count());
        Assert.Equal(20, activated.Count);
        _s.Steps(1);
        Assert.All(root.Fragments, p => Assert.True(p.RigidBody is { IsDynamic: true }));
    }

    [Fact]
    public void Release_Queue_GoesLowestFirstAndQueuesNothingTwice()
    {
        var root = _s.Tower(10);
        root.MaxReleasesPerStep = 3;
        _s.Steps(2);
        var order = new List<FractureBody>();
        root.OnFragmentActivated += (f, _) => order.Add(f);

        root.Fragments[0].Activate(checkConnectivity: false);
        root.Fragments[1].Activate();
        var waiting = root.PendingReleaseCount;
        // Another pass while pieces wait: they are cut off already, so nothing is queued twice or let go early.
        Assert.Equal(0, root.CheckConnectivity());
        Assert.Equal(waiting, root.PendingReleaseCount);
        // Three of the eighteen go at once and the other fifteen need five steps, so eight are
        // enough.
        _s.Steps(8);

        var heights = order.Skip(2).Select(p => p.Transform.Position.Y).ToList();
        Assert.Equal(18, heights.Count);
        // Released pieces start falling at once, so compare where each stood: the tower's own storey order.
        var storeys = order.Skip(2).Select(p => root.Fragments.IndexOf(p) / 2).ToList();
        Assert.Equal(storeys.Order(), storeys);
    }

    [Fact]
    public void Release_BlastReachesAWaitingPiece_ItGoesAtOnceAndIsReportedOnce()
    {
        var root = _s.Tower(10);
        root.MaxReleasesPerStep = 2;
        _s.Steps(2);
        var reports = new List<FractureBody>();
        root.OnFragmentActivated += (f, _) => reports.Add(f);
        root.Fragments[0].Activate(checkConnectivity: false);
        root.Fragments[1].Activate();
        // The last piece added stands on the top storey, so at 2 a step it is still waiting when
        // the blast comes.
        var top = root.Fragments[19];
        Assert.False(top.IsActivated);

        _s.Blast(top.Transform.Position, 0.6f, 1f).Explode();

        Assert.True(top.IsActivated);
        _s.Steps(12);
        Assert.Equal(0, root.PendingReleaseCount);
        Assert.Single(reports, top);
        Assert.Equal(20, reports.Count);
    }
}
