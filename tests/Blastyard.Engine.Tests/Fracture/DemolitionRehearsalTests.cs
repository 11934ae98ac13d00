using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;

namespace Blastyard.Engine.Tests.Fracture;

public sealed class DemolitionRehearsalTests
{
    [Fact]
    public void Rehearsal_BringsItsBuildingDown_AndHandsTheThreadBackToTheCallersEngine()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });

        var loose = DemolitionRehearsal.Run(multithreaded: false);

        // Most of the scratch building came loose every time (so the collapse and its queued release ran), without
        // a call-in failing, and the caller's engine is current again.
        Assert.True(loose > 100, $"only {loose} pieces came loose");
        Assert.Same(engine, GameEngine.Current);
        Assert.Empty(engine.RootObjects);
    }
}
