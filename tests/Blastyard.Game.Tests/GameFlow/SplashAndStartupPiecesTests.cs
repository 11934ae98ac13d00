/*
 * Covers the small components at work around start-up: splash screen, persistent objects, debug
 * container, SDK start and configuration. Each test builds only the objects it needs in a bare
 * host, then steps one frame or switches an object on to let the component act. The moment
 * matters, as some work happens on activation and some only in the first frame.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Services;
using Blastyard.Game.GameFlow;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.GameFlow;

public class SplashAndStartupPiecesTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Splash_ShowsTheLoadingScreenOfTheBuildKind(bool prototype)
    {
        using var game = GameTestHost.Create();
        new SceneObject("config").AddComponent<PelvarConfig>().IsPrototype = prototype;
        var proto = new SceneObject("proto");
        var release = new SceneObject("release");
        var splash = new SceneObject("splash").AddComponent<SplashScreen>();
        splash.PrototypeLoadingScreen = proto;
        splash.ReleaseLoadingScreen = release;
        // The splash picks its screen in this frame, which leaves time to assign both screens
        // after AddComponent.
        game.Step();
        Assert.Equal(prototype, proto.ActiveSelf);
        Assert.Equal(!prototype, release.ActiveSelf);
    }

    [Fact]
    public void DontDestroy_SecondObject_GoesAtEndOfFrameWithEverythingOnIt()
    {
        using var game = GameTestHost.Create();
        var first = new SceneObject("first");
        first.AddComponent<DontDestroy>();
        var second = new SceneObject("second");
        var child = new SceneObject("child");
        // The child shows that the whole second object goes, not just its duplicate component.
        child.Transform.SetParent(second.Transform);
        second.AddComponent<DontDestroy>();
        game.Step();
        Assert.True(first.SurvivesSceneLoads);
        Assert.False(second.IsAlive);
        Assert.False(child.IsAlive);
    }

    [Fact]
    public void DebugContainer_NotADebugBuild_RemovesItsObject()
    {
        using var game = GameTestHost.Create();
        new SceneObject("config").AddComponent<PelvarConfig>();
        var debug = new SceneObject("debug");
        debug.AddComponent<DebugContainer>();
        game.Step();
        Assert.False(debug.IsAlive);
        Assert.Equal(60, game.Engine.TargetFrameRate);
    }

    [Theory]
    [InlineData(RunningPlatform.Android)]
    [InlineData(RunningPlatform.IPhone)]
    [InlineData(RunningPlatform.Desktop)]
    public void Sdk_StartsAnalyticsInItsFirstFrame_OnIPhoneOnlyAfterTheTrackingAnswer(RunningPlatform platform)
    {
        using var game = GameTestHost.Create(platform: platform);
        // The answer is a refusal, yet analytics must still start: the iPhone path waits for an
        // answer, not for consent.
        game.Engine.Analytics.TrackingAnswer = TrackingAuthorization.Denied;
        new SceneObject("sdk").AddComponent<PelvarSDK>();
        // Adding the component starts nothing; the work belongs to the first frame.
        Assert.False(game.Engine.Analytics.IsInitialized);
        game.Step();

        Assert.True(game.Engine.Analytics.IsInitialized);
        Assert.True(game.Engine.Social.IsInitialized);
        var kinds = game.Engine.Analytics.Events.Select(e => e.Kind).ToList();
        var asked = kinds.IndexOf(AnalyticsEventKind.TrackingAuthorization);
        // IndexOf gives -1 when nobody asked, which the lower bound 0 rules out. The upper bound
        // puts the question before the start: asked at 0 and initialised at 1 leaves the range 0
        // to 0.
        if (platform == RunningPlatform.IPhone) Assert.InRange(asked, 0, kinds.IndexOf(AnalyticsEventKind.Initialize) - 1);
        else Assert.Equal(-1, asked);
        // Started once, whichever way it was reached.
        Assert.Single(kinds, k => k == AnalyticsEventKind.Initialize);
    }

    [Fact]
    public void Config_SetsTheTargetFrameRateFromItsSetting()
    {
        using var game = GameTestHost.Create();
        // A rate other than 45 is set first, so the result can only come from the component.
        game.Engine.TargetFrameRate = 60;
        var holder = new SceneObject("config");
        // On an active object the component would start inside AddComponent, before its setting is
        // assigned. Switching the holder on afterwards lets it read 45.
        holder.SetActive(false);
        holder.AddComponent<PelvarConfig>().ApplicationTargetFrameRate = 45;
        holder.SetActive(true);
        Assert.Equal(45, game.Engine.TargetFrameRate);
    }
}
