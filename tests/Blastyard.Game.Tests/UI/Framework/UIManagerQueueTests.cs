/*
 * Exercises the request queue of UIManager: the order of screen hooks, the moment callbacks run,
 * and what is left after a refused or failing request. A push or pop that no screen holds up
 * completes inside the call that asked for it. A held push leaves the manager in its transition
 * state, and later requests wait in order until the screen reports done. Probe screens write their
 * hooks as "Name.Hook" into the static ScreenRig.Log, and rig.Build puts starting screens on the
 * stack and leaves that log empty. StackNames lists the top screen first.
 */
using Blastyard.Engine.Core;
using Blastyard.Game.UI.Framework;
using static Blastyard.Game.Tests.UI.Framework.ScreenRig;

namespace Blastyard.Game.Tests.UI.Framework;

public class UIManagerQueueTests
{
    [Fact]
    public void PushThenPop_OverAnotherScreen_CallsHooksInFocusOrder()
    {
        using var rig = new ScreenRig();
        rig.Build("A");

        rig.Manager.QueuePush(Id("B"));
        // B is set up before A loses focus, and B gets its focus only after OnPush.
        Assert.Equal(["B.OnSetup", "A.OnFocusLost", "B.OnPush", "B.OnFocus"], Log);
        Assert.Equal(["B", "A"], rig.StackNames);

        Log.Clear();
        rig.Manager.QueuePop();
        // The screen below gets its focus back before the popped one receives OnPop.
        Assert.Equal(["B.OnFocusLost", "A.OnFocus", "B.OnPop"], Log);
        Assert.Equal(["A"], rig.StackNames);
        Assert.Equal(UIManager.State.Ready, rig.Manager.CurrentState);
    }

    [Fact]
    public void AllScreensPop_ThenPush_CompletesInsideTheCallsWithoutFocusOnTheWay()
    {
        using var rig = new ScreenRig();
        rig.Build("MainMenu", "Settings");
        // Copied first, because the pops empty the stack and the screens are still needed for the
        // checks below.
        var popped = rig.Manager.Stack.ToArray();

        rig.Manager.AllScreensPop();
        Assert.Empty(rig.StackNames);
        // MainMenu is uncovered when Settings goes but gets no OnFocus, since it is about to be
        // popped too. It still gets OnFocusLost on its way out.
        Assert.Equal(["Settings.OnFocusLost", "Settings.OnPop", "MainMenu.OnFocusLost", "MainMenu.OnPop"], Log);
        Assert.All(popped, s => Assert.True(s.SceneObject.IsDestroyPending));

        Log.Clear();
        // Pushed before any engine step, while the popped screens are still waiting to be
        // destroyed. The push does not wait for them.
        rig.Manager.QueuePush(ScreenIds.Game);
        Assert.Equal(["Game.OnSetup", "Game.OnPush", "Game.OnFocus"], Log);
        Assert.Equal(["Game"], rig.StackNames);

        rig.Engine.Step(1 / 60f);
        Assert.All(popped, s => Assert.False(s.IsAlive));
    }

    [Fact]
    public void PushFinishedInsideOnPush_RunsCallbackAndNextRequestBeforeOnPushReturns()
    {
        using var rig = new ScreenRig();
        var order = new List<string>();
        // Starts at a value other than the expected Ready, so the test fails if the callback never
        // runs.
        UIManager.State stateInCallback = UIManager.State.Push;
        rig.Manager.QueuePush(Id("A"), null, screen =>
        {
            stateInCallback = rig.Manager.CurrentState;
            order.Add("callback");
            // A request from inside the callback starts at once; A is covered by B before its push returns, so only B gets focus.
            rig.Manager.QueuePush(Id("B"));
            order.Add("callback done");
        });
        Assert.Equal(UIManager.State.Ready, stateInCallback);
        // A gets OnFocusLost although it never had OnFocus. Screens must not count on the two
        // hooks coming in pairs.
        Assert.Equal(["A.OnSetup", "A.OnPush", "B.OnSetup", "A.OnFocusLost", "B.OnPush", "B.OnFocus"], Log);
        Assert.Equal(["callback", "callback done"], order);
        Assert.Equal(["B", "A"], rig.StackNames);
    }

    [Fact]
    public void HeldPush_LaterRequestsWaitInOrder_AndRunWhenTheScreenReportsDone()
    {
        using var rig = new ScreenRig();
        rig.Build("A");
        rig.Manager.QueuePush(Id("Held"));
        // A held screen is on the stack already while its push is still running, so Top returns
        // it. The push ends only when FinishPush is called.
        var held = rig.Top;
        rig.Manager.QueuePush(Id("B"));
        // The pop is tied to the screen on top at the time of the request, which is Held, not the
        // B that waits ahead of it. The printed queue below shows this.
        rig.Manager.QueuePop();
        Assert.Equal(UIManager.State.Push, rig.Manager.CurrentState);
        Assert.Equal(2, rig.Manager.QueueCount);
        Assert.Equal(["Held", "A"], rig.StackNames);

        rig.Engine.Log.Clear();
        rig.Manager.DebugPrintQueue("waiting");
        Assert.Equal("waiting\n[UIManager Screen Queue]\n[Push] B\n[Pop] Held\n", rig.Engine.Log.Entries.Single().Message);

        Log.Clear();
        // The pop was queued for Held, but B is on top by the time it runs.
        var e = Assert.ThrowsAny<Exception>(held.FinishPush);
        Assert.Equal("The top screen does not match the queued pop. TopScreen: B, QueuedPop: Held", e.Message);
        Assert.Equal(["B", "Held", "A"], rig.StackNames);
        // The failed pop has left the queue and the state is Ready again, so the error does not
        // block later requests.
        Assert.Equal(UIManager.State.Ready, rig.Manager.CurrentState);
        Assert.Equal(0, rig.Manager.QueueCount);
        Assert.DoesNotContain("B.OnFocusLost", Log);
    }

    [Fact]
    public void DuplicatePush_OfAScreenOnTheStack_WarnsAndQueuesNothing()
    {
        using var rig = new ScreenRig();
        rig.Build("Settings");
        rig.Manager.QueuePush(ScreenIds.Settings);
        // The check is made against the stack at the time of the call, and a refused request never
        // reaches the queue.
        Assert.Equal(["Screen Settings already exists in the stack. Ignoring push request."], rig.Warnings);
        Assert.Equal(["Settings"], rig.StackNames);
        Assert.Equal(0, rig.Manager.QueueCount);
        Assert.Empty(Log);
    }

    [Fact]
    public void DuplicatePush_WhileATransitionRuns_IsNotCaughtAndBothArePushed()
    {
        using var rig = new ScreenRig();
        rig.Manager.QueuePush(Id("Held"));
        var held = rig.Top;
        // While Held is still being pushed, B is in the queue and not on the stack, so the
        // duplicate check finds nothing for either request. It is not made again when they run.
        rig.Manager.QueuePush(Id("B"));
        rig.Manager.QueuePush(Id("B"));
        held.FinishPush();
        Assert.Equal(["B", "B", "Held"], rig.StackNames);
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void QueuePush_NullId_DoesNothingAndWarnsNothing()
    {
        using var rig = new ScreenRig();
        // The cast tells the compiler that the null is an id, which settles the overload.
        rig.Manager.QueuePush((UIScreen.Id?)null);
        Assert.Empty(rig.StackNames);
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void QueuePop_EmptyStack_DoesNotCallTheCallback()
    {
        using var rig = new ScreenRig();
        var called = false;
        // With nothing to pop, no request is queued, so the callback is dropped and not kept for a
        // later pop.
        rig.Manager.QueuePop(_ => called = true);
        Assert.False(called);
        Assert.Equal(0, rig.Manager.QueueCount);
    }

    [Fact]
    public void QueuePopTo_TopWithoutInclude_CallsBackAtOnceAndChangesNothing()
    {
        using var rig = new ScreenRig();
        rig.Build("A", "B");
        UIScreen.Id? got = null;
        // The target is on top already and is to stay, so there is nothing to pop and the callback
        // runs within the call.
        rig.Manager.QueuePopTo(Id("B"), include: false, id => got = id);
        Assert.Equal(Id("B"), got);
        Assert.Equal(["B", "A"], rig.StackNames);
        Assert.Empty(Log);
    }

    [Fact]
    public void QueuePopTo_LowerScreen_PopsDownToItAndCallsBackWhenItsPopIsDone()
    {
        using var rig = new ScreenRig();
        rig.Build("A", "B", "C");
        var calls = new List<string>();
        // The text is put together inside the callback, so it records the stack as it was at that
        // moment.
        rig.Manager.QueuePopTo(Id("B"), include: true, id => calls.Add($"{id} with stack [{string.Join(",", rig.StackNames)}]"));
        // C goes first, then B, and only then does the callback run, when A alone is left.
        Assert.Equal(["B with stack [A]"], calls);
        Assert.Equal(["A"], rig.StackNames);

        // A is still there from the first half, so this gives C, B, A from the top.
        rig.Build("B", "C");
        calls.Clear();
        rig.Manager.QueuePopTo(Id("A"), include: false, id => calls.Add($"{id} with stack [{string.Join(",", rig.StackNames)}]"));
        // Without include the callback comes before any pop has run.
        Assert.Equal(["A with stack [C,B,A]"], calls);
        Assert.Equal(["A"], rig.StackNames);
    }

    [Fact]
    public void QueuePopTo_IdNotOnTheStack_PopsEverythingWarnsAndDoesNotCallBack()
    {
        using var rig = new ScreenRig();
        rig.Build("A", "B");
        var called = false;
        // The search for Shop goes past the bottom, so both screens are popped. A mistyped or
        // stale id therefore empties the stack, and the warning is the only sign of it.
        rig.Manager.QueuePopTo(ScreenIds.Shop, include: true, _ => called = true);
        Assert.Empty(rig.StackNames);
        Assert.False(called);
        Assert.Equal(["[UIManager] Shop was not in the stack. All screens have been popped."], rig.Warnings);
    }

    [Fact]
    public void AllScreensPop_TwoScreensWithEqualIds_PopsBoth()
    {
        using var rig = new ScreenRig();
        // The held push is there to get two screens with equal ids onto the stack, because the
        // duplicate check misses requests that are still waiting.
        rig.Manager.QueuePush(Id("Held"));
        var held = rig.Top;
        rig.Manager.QueuePush(Id("B"));
        rig.Manager.QueuePush(Id("B"));
        held.FinishPush();
        rig.Manager.AllScreensPop();
        Assert.Empty(rig.StackNames);
    }

    [Fact]
    public void Push_FullFormWithoutTemplateName_UsesTheDefaultTemplateAndPassesTheData()
    {
        using var rig = new ScreenRig();
        var data = new UIScreen.Data();
        data.Add("coins", 5);
        // The null name makes the push fall back to the template stored in the id. The screen goes
        // by the id's name, Shop, while its copy comes from Screen_A.
        rig.Manager.QueuePush(new UIScreen.Id("Shop", "Screen_A"), data, prefabName: null);
        Assert.Equal(["Shop"], rig.StackNames);
        Assert.Equal("Screen_A", rig.Top.PrefabName);
        Assert.Same(data, rig.Top.LastData);
    }

    [Fact]
    public void Push_TemplateMissingOrWithoutScreen_FailsAndLeavesStackStateAndFocusAlone()
    {
        using var rig = new ScreenRig();
        rig.Build("A");
        // Shop has no template in this rig, while Plain has one that holds no screen component.
        // Both fail before A is told of a focus loss, which is why the hook log stays empty.
        Assert.ThrowsAny<Exception>(() => rig.Manager.QueuePush(ScreenIds.Shop));
        var e = Assert.ThrowsAny<Exception>(() => rig.Manager.QueuePush(Id("Plain")));
        Assert.Contains("Screens/Screen_Plain", e.Message);
        Assert.Equal(["A"], rig.StackNames);
        Assert.Equal(UIManager.State.Ready, rig.Manager.CurrentState);
        Assert.Empty(Log);

        rig.Manager.QueuePush(Id("B"));
        Assert.Equal(["B", "A"], rig.StackNames);
    }

    [Fact]
    public void PopCallback_PushingFromInside_RunsAtOnceInsideTheCallback()
    {
        using var rig = new ScreenRig();
        rig.Build("Game", "A");
        string[]? insideAfterPush = null;
        // Nullable, so that a callback that never ran shows up as null and not as a valid state.
        UIManager.State? stateInCallback = null;

        rig.Manager.QueuePop(id =>
        {
            stateInCallback = rig.Manager.CurrentState;
            rig.Manager.QueuePush(Id("B"));
            // Read straight after the inner push, to show that the push has finished before
            // QueuePush returns and was not put off until the callback ended.
            insideAfterPush = rig.StackNames;
        });

        Assert.Equal(UIManager.State.Ready, stateInCallback);
        Assert.Equal(["B", "Game"], insideAfterPush!);
        Assert.Equal(["B", "Game"], rig.StackNames);
        // The callback comes after A.OnPop, when Game already has its focus back. Game therefore
        // loses it again, whereas a push callback runs before the new screen gets any focus.
        Assert.Equal(["A.OnFocusLost", "Game.OnFocus", "A.OnPop", "B.OnSetup", "Game.OnFocusLost", "B.OnPush", "B.OnFocus"], ScreenRig.Log);
    }

    [Fact]
    public void Push_SetUpThrows_TheCopyGoesAtOnceAndTheErrorNamesTheScreen()
    {
        using var rig = new ScreenRig();
        rig.Build("A");
        var e = Assert.ThrowsAny<Exception>(() => rig.Manager.QueuePush(Id("Broken")));
        // The message must carry both the name of the screen and the cause raised by its set-up.
        Assert.Contains("Broken", e.Message);
        Assert.Contains("set-up failed on purpose", e.Message);

        // Neither on the stack nor left on the canvas to be drawn and pressed.
        Assert.Equal(["A"], rig.StackNames);
        // No engine step has run since the failure, so the broken copy must leave the canvas
        // within the call itself.
        Assert.DoesNotContain(rig.Canvas.Transform.Children, c => c.SceneObject.Name == "Broken");
        Assert.NotEqual("Broken", rig.Engine.UI.Raycast(new System.Numerics.Vector2(10, 10))?.Name);
        Assert.Equal(UIManager.State.Ready, rig.Manager.CurrentState);
        rig.Manager.QueuePush(Id("B"));
        Assert.Equal(["B", "A"], rig.StackNames);
    }

    [Fact]
    public void GetScreen_IdBuiltAtRunTime_FindsTheScreenAndTypedLookupChecksTheType()
    {
        using var rig = new ScreenRig();
        rig.Build("Other", "A");
        // Ids compare by name, so one made on the spot finds the screen pushed under another
        // instance.
        Assert.Same(rig.Manager.Stack[1], rig.Manager.GetScreen(new UIScreen.Id("Other")));
        Assert.IsType<OtherProbeScreen>(rig.Manager.GetScreen<OtherProbeScreen>(Id("Other")));
        // An id that is not on the stack gives null, while a screen of another type, as below,
        // throws. Callers can take null to mean absent.
        Assert.Null(rig.Manager.GetScreen<OtherProbeScreen>(Id("C")));
        Assert.Throws<InvalidCastException>(() => rig.Manager.GetScreen<OtherProbeScreen>(Id("A")));
    }

    [Fact]
    public void DebugPrintStack_EmptyMessage_StartsWithTheHeader()
    {
        using var rig = new ScreenRig();
        rig.Build("A", "B");
        rig.Manager.DebugPrintStack("");
        rig.Manager.DebugPrintStack(null);
        rig.Manager.DebugPrintStack("after start");
        // A message gets a line of its own ahead of the header. Without one the text begins at the
        // header, with no blank line before it.
        Assert.Equal(
            ["[UIManager Screen Stack]\nB\nA\n", "[UIManager Screen Stack]\nB\nA\n", "after start\n[UIManager Screen Stack]\nB\nA\n"],
            rig.Engine.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
    }
}
