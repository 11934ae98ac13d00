/*
 * Checks that social initialization runs its callback once, after the service counts as
 * initialized, and accepts a null callback.
 */
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Tests.Services;

public sealed class SocialServiceTests
{
    [Fact]
    public void Initialize_WithCallback_InitializesThenCallsItOnce()
    {
        using var engine = new GameEngine(new EngineOptions { EchoLog = false });
        var calls = 0;
        var initializedWhenCalled = false;

        engine.Social.Initialize(() =>
        {
            calls++;
            // Read inside the callback, since afterwards the flag would be true whatever the order
            // had been.
            initializedWhenCalled = engine.Social.IsInitialized;
        });
        engine.Social.Initialize(null);

        Assert.Equal(1, calls);
        Assert.True(initializedWhenCalled);
        // A repeated call is counted as well.
        Assert.Equal(2, engine.Social.InitializeCount);
        Assert.Contains(engine.Log.Entries, e => e.Message == "social: initialized");
    }
}
