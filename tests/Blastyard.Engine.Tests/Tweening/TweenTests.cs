/*
 * Checks a single tween's life through Tweens.To: easing, delay, loops, pause, complete, kill and
 * the refusal of bad settings. The getter and setter close over a local variable, so a test can
 * watch the value directly or change it behind the tween's back. The start is read when the tween
 * first needs it, not when it is created, and nothing is written until a frame runs or Complete is
 * called. A finished tween is complete and inactive, while a killed one is inactive without being
 * complete. Most frame lengths are exact binary fractions, which keeps summed time exact.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Tweening;

namespace Blastyard.Engine.Tests.Tweening;

public sealed class TweenTests : TweenTestBase
{
    public static TheoryData<Ease> AllEases()
    {
        // Built from the enum itself, so an ease added later is tested without touching this list.
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void To_AnyEase_EndsExactlyOnEndValueAndCompletes(Ease ease)
    {
        // 0.7 → 0.1 is a pair where start + (end − start) × 1 is not exactly the end in floats.
        var value = 0.7f;
        var tween = Tweens.To(() => value, v => value = v, 0.1f, 0.5f).SetEase(ease);

        Run(0.5f, 1f / 60f);
        // Thirty steps of 1/60 s in floats may sum to slightly less than 0.5, so a few more frames
        // make sure the tween has ended. They also show that the value stays at its end.
        Run(0.1f, 1f / 60f);

        Assert.Equal(0.1f, value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void DefaultEase_IsOutQuad_AheadOfLinearAtHalfTime()
    {
        float eased = 0f, linear = 0f;
        var t = Tweens.To(() => eased, v => eased = v, 1f, 1f);
        Tweens.To(() => linear, v => linear = v, 1f, 1f).SetEase(Ease.Linear);

        Run(0.5f, 0.5f);

        Assert.Equal(Ease.OutQuad, t.Ease);
        // Out-quad is 1 - (1 - t)², so t = 0.5 gives 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, eased, 6);
        Assert.Equal(0.5f, linear, 6);
    }

    [Fact]
    public void SetDelay_LeavesValueAloneAndReadsStartWhenDelayEnds()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        Run(0.25f, 0.25f);
        Assert.Equal(0f, value);
        value = 4f; // something else moves it during the delay

        Run(0.5f, 0.25f); // 0.25 s into the tween
        // The first frame uses up the delay and the second is a quarter of the tween, from 4 and
        // not from 0: 4 + 1.5 = 5.5.
        Assert.Equal(4f + 6f * 0.25f, value, 5);

        Run(0.75f, 0.25f);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void Complete_JumpsToEndAndFiresCallbackOnce_AlsoWhenCalledFromOwnCallback()
    {
        var value = 0f;
        var calls = 0;
        Tween? tween = null;
        tween = Tweens.To(() => value, v => value = v, 5f, 1f).OnComplete(() =>
        {
            calls++;
            // The tween must count as complete before its callback runs, otherwise this call would
            // fire the callback again without end.
            tween!.Complete(); // what a recall's landing callback does with its own handle
        });

        Run(0.25f);
        tween.Complete();
        tween.Complete();
        // Once complete, further Complete and Kill calls do nothing, and Run then passes the
        // natural end at 1 s to show that no late callback follows.
        tween.Kill(complete: true);
        Run(2f);

        Assert.Equal(5f, value);
        Assert.Equal(1, calls);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Complete_BeforeFirstStepAndDuringDelay_ReadsStartThenLandsOnEnd()
    {
        var value = 2f;
        var fired = false;
        var tween = Tweens.To(() => value, v => value = v, 7f, 1f).SetDelay(3f).OnComplete(() => fired = true);

        // No frame has run, so Complete must read the start itself, skip the remaining 3 s of
        // delay and take the tween out of the runner at once.
        tween.Complete();

        Assert.Equal(7f, value);
        Assert.True(fired);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_LeavesValueMidwayAndFiresNoCallback()
    {
        var value = 0f;
        var fired = false;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => fired = true);

        Run(0.5f);
        tween.Kill();
        Run(1f);

        Assert.Equal(0.5f, value, 5);
        Assert.False(fired);
        Assert.False(tween.IsActive);
        // IsComplete stays false, which is how a caller holding the handle can tell a killed tween
        // from a finished one.
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Pause_HoldsTheTweenUntilPlay()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);

        Run(0.25f);
        tween.Pause();
        Run(1f);
        Assert.Equal(0.25f, value, 5);
        // A paused tween still belongs to the runner and can be resumed; IsPlaying is what tells
        // the two states apart.
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Play();
        Run(0.5f);
        // The second spent paused does not count: 0.25 + 0.5 = 0.75.
        Assert.Equal(0.75f, value, 5);
        Assert.True(tween.IsPlaying);
    }

    [Theory]
    [InlineData(2, LoopType.Restart, 0.5f, 1f)]
    [InlineData(2, LoopType.Yoyo, 0.5f, 0f)]
    [InlineData(3, LoopType.Yoyo, 0.5f, 1f)]
    public void SetLoops_PlaysEachPassAndEndsOnLastPassEnd(int loops, LoopType type, float atOneAndAHalf, float atEnd)
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);

        Run(1.5f);
        // Halfway through the second pass is 0.5 in both directions, so here only the pass count
        // is checked; the end value separates the loop types.
        Assert.Equal(atOneAndAHalf, value, 5);

        Run(loops);
        // A yoyo turns round on each pass, so two passes end back at 0 and three end at 1, while a
        // restart ends at 1. Running for loops more seconds goes well past the end.
        Assert.Equal(atEnd, value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void SetLoopsForever_RunsUntilCompletedAtEndOfCurrentPass()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1);

        Run(50.25f);
        Assert.True(tween.IsActive);
        // Fifty passes are done and the fifty-first is a quarter through.
        Assert.Equal(0.25f, value, 3);

        // A loop count of -1 has no last pass to jump to, so Complete settles on the end of the
        // pass under way.
        tween.Complete();
        Assert.Equal(1f, value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void ColourTweens_RendererTurnsGreenWhileFadeAlphaTouchesOnlyAlpha()
    {
        var renderer = new SceneObject("cap").AddComponent<MeshRenderer>();
        renderer.Color = Color.Red;
        renderer.TweenColor(Color.Green, 0.5f).SetDelay(0.25f);
        var image = Color.Red;
        Tweens.To(() => image, c => image = c, Color.Blue, 1f).SetEase(Ease.Linear);
        // Both tweens write the same variable. This one is made second and so steps second,
        // replacing just the alpha after the colour tween has written all four channels; the other
        // way round, blue's own alpha would win.
        Tweens.FadeAlpha(() => image, c => image = c, 0f, 1f).SetEase(Ease.Linear);

        Run(0.5f);
        // Halfway from red to blue gives (0.5, 0, 0.5), and the fade has taken alpha from 1 to
        // 0.5.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), image);
        Assert.InRange(renderer.Color.G, 0.01f, 0.99f);

        Run(0.5f);
        Assert.Equal(Color.Green, renderer.Color);
        Assert.Equal(Color.Blue.WithAlpha(0f), image);
    }

    [Fact]
    public void ZeroDuration_SetsEndOnFirstStep()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 3f, 0f);
        // Even with no duration, creating the tween writes nothing; the first frame does, however
        // short it is.
        Assert.Equal(0f, value);

        Engine.Step(1f / 60f);

        Assert.Equal(3f, value);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void BadSettings_ThrowNamingTheSetting()
    {
        var value = 0f;
        Func<float> get = () => value;
        Action<float> set = v => value = v;

        Assert.Equal("duration", Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(get, set, 1f, -1f)).ParamName);
        // NaN needs its own case because a plain check for less than zero is false for it.
        Assert.Equal("duration", Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(get, set, 1f, float.NaN)).ParamName);
        Assert.Equal("delay", Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(get, set, 1f, 1f).SetDelay(-0.1f)).ParamName);
        Assert.Equal("loops", Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(get, set, 1f, 1f).SetLoops(0)).ParamName);
        Assert.Equal("ease", Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(get, set, 1f, 1f).SetEase((Ease)99)).ParamName);
        Assert.Equal("getter", Assert.Throws<ArgumentNullException>(() => Tweens.To(null!, set, 1f, 1f)).ParamName);
    }

    [Fact]
    public void SetDelay_AfterStart_Throws()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f);
        // One frame is enough to start a tween that has no delay, and from then on its delay is
        // fixed.
        Run(0.125f);

        var e = Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Contains("already started", e.Message);
    }
}
