/*
 * Checks sequences, which place tweens, pauses and callbacks on one timeline and drive them
 * together. The tests build a sequence, let time pass with Run or a single Step, and compare the
 * fields or a log with values worked out by hand. Append puts an item after what is there, and
 * Join starts it together with the item before. Once inside, a tween is controlled through its
 * sequence, and once started, a sequence takes no more items; the last test checks those rules.
 */
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Engine.Tweening;

namespace Blastyard.Engine.Tests.Tweening;

public sealed class SequenceTests : TweenTestBase
{
    /// <summary>
    /// Targets for the tweens. xUnit makes a new instance for each test, so they begin at 0.
    /// </summary>
    private float _a, _b, _c;

    /// <summary>
    /// A linear ease makes the value proportional to the time passed, so the expected numbers can
    /// be worked out by hand.
    /// </summary>
    private Tween Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Tweens.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendAndJoin_JoinRunsWithTheTweenBeforeIt()
    {
        var seq = Tweens.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 1f))
            .Append(Linear(() => _b, v => _b = v, 1f, 1f))
            .Join(Linear(() => _c, v => _c = v, 1f, 0.5f));

        // The join starts at 1 s with the second tween and ends at 1.5 s, so it adds nothing to
        // the length.
        Assert.Equal(2f, seq.Duration);

        Run(0.5f);
        Assert.Equal((0.5f, 0f, 0f), (_a, _b, _c));

        // A quarter second into the second tween: _b is at 0.25, and _c, half as long, is already
        // at 0.5.
        Run(0.75f); // 1.25 s
        Assert.Equal(1f, _a);
        Assert.Equal(0.25f, _b, 5);
        Assert.Equal(0.5f, _c, 5);

        Run(0.75f); // 2 s
        Assert.Equal((1f, 1f, 1f), (_a, _b, _c));
        Assert.True(seq.IsComplete);
        // The tweens inside must leave the active list along with the sequence.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Crossfade_TwoJoinedVolumeFadesRunTogetherThenCallbackOnce()
    {
        var current = new SceneObject("music a").AddComponent<AudioSource>();
        var next = new SceneObject("music b").AddComponent<AudioSource>();
        next.Volume = 0f;
        var completions = 0;

        Tweens.Sequence()
            .Append(current.TweenVolume(0f, 2f))
            .Join(next.TweenVolume(0.8f, 2f))
            .OnComplete(() => completions++)
            .Play();

        Run(1f);
        Assert.InRange(current.Volume, 0.01f, 0.99f);
        Assert.InRange(next.Volume, 0.01f, 0.79f);
        // With eased progress p, the volumes are 1 − p and 0.8p; dividing the second by 0.8 makes
        // the sum 1 at whatever p, as long as both share it.
        Assert.Equal(1f, current.Volume + next.Volume / 0.8f, 4); // same ease, same moment

        Run(1.5f);
        Assert.Equal(0f, current.Volume);
        Assert.Equal(0.8f, next.Volume);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void IntervalsCallbacksAndNestedCallbacks_FireAtTheirTimesInOrder()
    {
        var log = new List<string>();
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"call {Engine.Time.Time}"))
            .Append(Linear(() => _a, v => _a = v, 1f, 0.5f).OnComplete(() => log.Add($"tween {Engine.Time.Time}")))
            .OnComplete(() => log.Add($"sequence {Engine.Time.Time}"));

        Run(0.25f);
        Assert.Empty(log);
        Assert.Equal(0f, _a);

        Run(1.25f);
        // The callback comes when the pause ends at 0.5 s. At 1 s the tween and the sequence end
        // together, and the tween reports first.
        Assert.Equal(new[] { "call 0.5", "tween 1", "sequence 1" }, log);
    }

    [Fact]
    public void LongFrame_EndsEachItemBeforeTheNextReadsItsStart()
    {
        // Grow then shrink the same value: the second tween must start from where the first one ended.
        Tweens.Sequence()
            .Append(Linear(() => _a, v => _a = v, 2f, 1f))
            .Append(Linear(() => _a, v => _a = v, 5f, 1f));

        // One step covers the whole first tween and half of the second: from 2 halfway to 5 is
        // 3.5. A start value read too early, at 0, would give 2.5.
        Engine.Step(1.5f);

        Assert.Equal(3.5f, _a, 5);
    }

    [Fact]
    public void LastItemAfterAnAwkwardOffset_EndsExactlyOnItsEndValue()
    {
        // 0.35 + 0.1 − 0.35 comes out just short of 0.1 in floats.
        _a = 0.7f;
        var fired = false;
        Tweens.Sequence()
            .AppendInterval(0.35f)
            .Append(Tweens.To(() => _a, v => _a = v, 0.1f, 0.1f).OnComplete(() => fired = true));

        // The items end at 0.45 s, so the run passes the end by a few frames.
        Run(0.5f, 1f / 60f);

        // Compared without a tolerance, since the tween must set its end value itself and not stop
        // a rounding error short of it.
        Assert.Equal(0.1f, _a);
        Assert.True(fired);
    }

    [Fact]
    public void SequenceInsideSequence_IsDrivenOnTheOuterTimeline()
    {
        var inner = Tweens.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 0.5f))
            .Append(Linear(() => _b, v => _b = v, 1f, 0.5f));
        var innerDone = 0;
        inner.OnComplete(() => innerDone++);
        // The inner sequence lasts 1 s and sits from 0.25 to 1.25 s, with the joined tween beside
        // it.
        Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(inner)
            .Join(Linear(() => _c, v => _c = v, 1f, 1f));

        Run(1f);
        // At 1 s the inner timeline stands at 0.75: its first tween is done, its second is half
        // way, and _c is at 0.75.
        Assert.Equal((1f, 0.5f, 0.75f), (_a, _b, _c));

        Run(0.25f);
        Assert.Equal((1f, 1f, 1f), (_a, _b, _c));
        // A nested sequence still reports its own completion, once.
        Assert.Equal(1, innerDone);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_StopsEverythingInsideWithoutCallbacks()
    {
        var fired = new List<string>();
        var inner = Linear(() => _a, v => _a = v, 1f, 1f).OnComplete(() => fired.Add("inner"));
        // Callbacks at three levels, so that one let through by Kill would show in the list by
        // name.
        var seq = Tweens.Sequence().Append(inner).AppendCallback(() => fired.Add("call")).OnComplete(() => fired.Add("seq"));

        Run(0.5f);
        seq.Kill();
        Run(1f);

        // Kill leaves the value where it was, neither at its end nor back at the start.
        Assert.Equal(0.5f, _a, 5);
        Assert.Empty(fired);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Complete_RunsEveryItemToItsEndAndEveryCallbackOnce()
    {
        var fired = new List<string>();
        var seq = Tweens.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 1f).OnComplete(() => fired.Add("a")))
            .AppendCallback(() => fired.Add("call"))
            .Append(Linear(() => _b, v => _b = v, 2f, 1f).SetDelay(0.5f).OnComplete(() => fired.Add("b")))
            .OnComplete(() => fired.Add("seq"));

        Run(0.25f);
        // Called a quarter of the way into the first tween, so it has to finish one item and run
        // the others from the beginning.
        seq.Complete();
        // More time than the sequence lasts, to show that nothing fires a second time.
        Run(3f);

        Assert.Equal((1f, 2f), (_a, _b));
        Assert.Equal(new[] { "a", "call", "b", "seq" }, fired);
        // 1 s, then 0.5 s of delay and 1 s of tween; the callback takes no time.
        Assert.Equal(2.5f, seq.Duration); // an appended tween's delay takes its place in the sequence
    }

    [Fact]
    public void RestartLoops_ReplayFromTheStartValues()
    {
        var passes = 0;
        var seq = Tweens.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 1f).OnComplete(() => passes++))
            .SetLoops(2);

        Run(1.5f);
        // Half way through the second pass. Had the tween read its start again, it would run from
        // 1 to 1 and show 1.
        Assert.Equal(0.5f, _a, 5);
        Assert.Equal(1, passes);

        Run(0.5f);
        Assert.Equal(1f, _a);
        // The callback of a tween inside fires once per pass.
        Assert.Equal(2, passes);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void TweenOfDestroyedTargetInside_IsSkippedAndTheRestGoesOn()
    {
        var source = new SceneObject("gone").AddComponent<AudioSource>();
        var done = false;
        Tweens.Sequence()
            .Append(source.TweenVolume(0f, 1f))
            .Join(Linear(() => _a, v => _a = v, 1f, 1f))
            .OnComplete(() => done = true);

        Run(0.5f);
        var volumeWhenDestroyed = source.Volume;
        // Destroyed half way through, while its tween is running.
        Engine.DestroyImmediate(source.SceneObject);
        Run(1f);

        // The tween must stop writing to the destroyed source, yet the joined tween and the
        // sequence's completion go on as planned.
        Assert.Equal(volumeWhenDestroyed, source.Volume);
        Assert.Equal(1f, _a);
        Assert.True(done);
    }

    [Fact]
    public void Misuse_ThrowsClearErrors()
    {
        var started = Tweens.To(() => _a, v => _a = v, 1f, 1f);
        var running = Tweens.Sequence().AppendInterval(1f);
        // Time has to pass here: it starts the tween and the sequence above, while those made
        // below are still unstarted.
        Run(0.125f);

        var seq = Tweens.Sequence();
        var nested = Tweens.To(() => _b, v => _b = v, 1f, 1f);
        // From here on the tween belongs to seq, which the checks on adding it elsewhere and on
        // killing it need.
        seq.Append(nested);

        Assert.Contains("already started", Assert.Throws<InvalidOperationException>(() => seq.Append(started)).Message);
        Assert.Contains("already started", Assert.Throws<InvalidOperationException>(() => running.AppendInterval(1f)).Message);
        Assert.Contains("already inside a sequence", Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(nested)).Message);
        Assert.Contains("control the sequence", Assert.Throws<InvalidOperationException>(() => nested.Kill()).Message);
        Assert.Contains("itself", Assert.Throws<InvalidOperationException>(() => seq.Append(seq)).Message);
        // A tween that loops forever has no end, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => seq.Append(Tweens.To(() => _c, v => _c = v, 1f, 1f).SetLoops(-1)));
        // Loops that start over are accepted, as the restart test shows; going back and forth is
        // refused for a sequence.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().SetLoops(2, LoopType.Yoyo));
        Assert.Throws<ArgumentNullException>(() => seq.Append(null!));
    }
}
