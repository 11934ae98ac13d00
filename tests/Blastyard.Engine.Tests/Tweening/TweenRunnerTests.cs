/*
 * Checks how the runner looks after many tweens at once: killing by target, callbacks that start
 * or stop tweens, destroyed targets, exceptions, and the place of tweens within a frame. The tests
 * start tweens through the transform helpers or through Tweens.To with a getter and setter, step
 * the engine, then look at values, callback counts and ActiveCount. Tweens step in the order they
 * were made, and some tests depend on that. Exceptions from callbacks and setters do not reach the
 * test; they are read from the engine's CallInExceptions instead.
 */
using System.Numerics;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Engine.Tweening;

namespace Blastyard.Engine.Tests.Tweening;

public sealed class TweenRunnerTests : TweenTestBase
{
    private readonly Transform _panel;

    public TweenRunnerTests() => _panel = new SceneObject("panel").Transform;

    [Fact]
    public void KillTweensOf_WithoutComplete_LeavesValuesMidwayAndFiresNothing()
    {
        var fired = 0;
        _panel.TweenScale(1.25f, 0.2f).SetEase(Ease.Linear).OnComplete(() => fired++);
        _panel.TweenLocalMoveY(1f, 0.2f).OnComplete(() => fired++);
        var other = new SceneObject("other").Transform;
        var otherTween = other.TweenScale(2f, 0.2f);

        Run(0.1f, 0.05f);
        var killed = Tweens.KillTweensOf(_panel);
        Run(0.5f, 0.05f);

        // The count covers both the scale and the move tween of the panel. The second kill below
        // returns 0 because nothing is left to stop.
        Assert.Equal(2, killed);
        // Half of 0.2 s at linear ease gives half of the 0.25 growth: 1 + 0.125. The later frames
        // must not move it on.
        Assert.Equal(1.125f, _panel.LocalScale.X, 4);
        Assert.Equal(0, fired);
        Assert.True(otherTween.IsComplete);
        Assert.Equal(new Vector3(2f), other.LocalScale);
        Assert.Equal(0, Tweens.KillTweensOf(_panel));
    }

    [Fact]
    public void KillTweensOf_WithComplete_PutsValuesAtEndAndFiresCallbacks()
    {
        var fired = 0;
        _panel.TweenScale(1.25f, 0.2f).OnComplete(() => fired++);
        Run(0.05f, 0.05f);

        // Completing puts the value at its end and fires the callback inside this call, with no
        // further frame, even though 0.15 s remained.
        Assert.Equal(1, Tweens.KillTweensOf(_panel, complete: true));
        Assert.Equal(new Vector3(1.25f), _panel.LocalScale);
        Assert.Equal(1, fired);
        Assert.False(Tweens.IsTweening(_panel));
    }

    [Fact]
    public void PulseRestartedMidway_AimsAtRestingScaleTimesFactor()
    {
        // The money panel: kill, snap back to rest, grow to 1.25 × rest, then shrink back when done.
        var rest = new Vector3(2f);
        _panel.LocalScale = rest;
        void Pulse()
        {
            Tweens.KillTweensOf(_panel);
            // Without this snap the second pulse would start from the scale reached midway, 2 +
            // 0.5 × 0.75 = 2.375. The target is built from rest, so repeated pulses cannot grow
            // the panel step by step.
            _panel.LocalScale = rest;
            _panel.TweenScale(rest * 1.25f, 0.2f).OnComplete(() => _panel.TweenScale(rest, 0.5f));
        }

        Pulse();
        Run(0.1f, 0.05f);
        Pulse();
        // The fourth frame ends the growth and its callback starts the shrink, which does not step
        // until the next frame, so the sample sees the full 2.5.
        var peak = Sample(0.2f, 0.05f, () => _panel.LocalScale.X).Max();
        Run(0.6f, 0.05f);

        Assert.Equal(2.5f, peak);
        Assert.Equal(rest, _panel.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void TweenCreatedInCallback_TakesItsFirstStepInTheNextUpdate()
    {
        var value = 0f;
        Tween? second = null;
        Tweens.To(() => value, v => value = v, 1f, 0.25f)
            .OnComplete(() => second = Tweens.To(() => value, v => value = v, 3f, 0.5f).SetEase(Ease.Linear));

        Run(0.25f, 0.25f);
        Assert.NotNull(second);
        Assert.Equal(1f, value);
        Assert.Equal(1, Tweens.ActiveCount);
        // Had the new tween stepped in the frame that made it, Elapsed would be 0.25 and value
        // would already have left 1.
        Assert.Equal(0f, second!.Elapsed);

        Run(0.25f, 0.25f);
        // It read its start, 1, on its first step, and half of 0.5 s takes it halfway from 1 to 3.
        Assert.Equal(2f, value, 5);
    }

    [Fact]
    public void CallbackKillingAndCompletingOtherTweens_IsSafe()
    {
        float a = 0f, b = 0f, c = 0f;
        var bTween = Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        var cFired = 0;
        var cTween = Tweens.To(() => c, v => c = v, 1f, 1f).OnComplete(() => cFired++);
        Tweens.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() =>
        {
            bTween.Kill();
            cTween.Complete();
            // Neither call may touch b, which is already killed, nor fire c a second time; the
            // finishing tween itself is also still inside its callback here.
            Tweens.CompleteAll();
            Tweens.KillAll();
        });
        // Made last, so b and c have already taken this frame's step when its callback runs.

        Run(0.25f, 0.25f);
        Run(1f, 0.25f);

        // One linear step of 0.25 s out of 1 s, then held there by Kill and not carried to 1 by
        // CompleteAll.
        Assert.Equal(0.25f, b, 5);
        Assert.Equal(1f, c);
        Assert.Equal(1, cFired);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void TweensOfDestroyedObjects_StopSilently()
    {
        var bomb = new SceneObject("bomb");
        var source = bomb.AddComponent<AudioSource>();
        var fired = 0;
        bomb.Transform.TweenJump(new Vector3(0f, 0f, 5f), 2.5f, 1, 0.5f).OnComplete(() => fired++);
        source.TweenVolume(0f, 0.5f).OnComplete(() => fired++);
        var detached = new SceneObject("marker").Transform;
        // A plain To holds just delegates, so SetTarget is what ties this tween to the object
        // whose destruction should end it.
        Tweens.To(() => detached.LocalScale, v => detached.LocalScale = v, Vector3.Zero, 0.5f).SetTarget(detached.SceneObject).OnComplete(() => fired++);

        Run(0.125f);
        Engine.Destroy(bomb);
        Engine.Destroy(detached.SceneObject);
        Engine.Step(0.125f); // destruction takes effect at the end of this frame
        var position = bomb.Transform.Position;
        var volume = source.Volume;
        Run(1f);

        Assert.Equal(0, fired);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(position, bomb.Transform.Position);
        Assert.Equal(volume, source.Volume);
        // Shows that the volume tween was cut off midway, since an untouched or finished tween
        // would also pass the check that the volume stays put.
        Assert.InRange(volume, 0.01f, 0.99f);
    }

    [Fact]
    public void ThrowingCallback_IsReportedAndOtherTweensGoOn()
    {
        var value = 0f;
        Tweens.To(() => 0f, _ => { }, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.To(() => value, v => value = v, 1f, 0.5f);

        Run(0.5f, 0.25f);

        // The throwing tween ends on the first of the two frames, and a single entry shows its
        // callback was not tried again on the second.
        var e = Assert.Single(Engine.CallInExceptions);
        Assert.Equal("boom", e.Message);
        Assert.Contains(Engine.Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
        Assert.Equal(1f, value);
    }

    [Fact]
    public void ThrowingSetter_KillsThatTweenOnly()
    {
        var value = 0f;
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        Tweens.To(() => value, v => value = v, 1f, 0.5f);

        Run(0.5f, 0.25f);

        Assert.False(bad.IsActive);
        // With 1 s to run, the bad tween would throw on both frames if it were not killed after
        // the first failure.
        Assert.Single(Engine.CallInExceptions);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void TweenStartedInUpdateCallIn_StepsInTheSameFrame()
    {
        var starter = new SceneObject("starter").AddComponent<StartsTweenOnFirstUpdate>();

        Engine.Step(0.25f);

        // Update runs before the tweens are stepped, so one frame already gives a quarter of the
        // way. A tween made in a completion callback waits a frame instead.
        Assert.Equal(0.25f, starter.Value, 5);
    }

    private sealed class StartsTweenOnFirstUpdate : Component
    {
        private bool _started;

        public float Value;

        protected internal override void Update()
        {
            // Later frames must not stack further tweens on Value.
            if (_started) return;
            _started = true;
            Engine.Tweens.To(() => Value, v => Value = v, 1f, 1f).SetEase(Ease.Linear).SetTarget(this);
        }
    }
}
