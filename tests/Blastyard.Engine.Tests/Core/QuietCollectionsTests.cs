/*
 * Checks that BeforeBurst, with CollectAtQuietMoments on, has collected generation 1 by the time
 * it returns, by comparing GC.CollectionCount(1) before and after the call.
 */
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Tests.Core;

public class QuietCollectionsTests
{
    [Fact]
    public void BeforeABurst_WhenSwitchedOn_TheYoungGenerationsAreCollectedAtOnce()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false, CollectAtQuietMoments = true });
        var before = GC.CollectionCount(1);

        engine.Collections.BeforeBurst();

        Assert.True(GC.CollectionCount(1) > before, "no collection of the young generations before the burst");
    }
}
