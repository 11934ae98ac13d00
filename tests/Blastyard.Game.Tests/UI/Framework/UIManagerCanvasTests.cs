/*
 * Exercises UIManager against the canvas it is given: registration as the static instance,
 * clearing of children already there, reuse of kept screens, sort orders and visibility. A test
 * builds a ScreenRig, which supplies an engine, a manager and a canvas, drives the manager through
 * its queue calls, and then reads the canvas children, their Canvas components or the engine log.
 * Destruction is carried out at an engine step, so the tests that expect an object to be gone call
 * Step first. The stack is listed from the top, while the canvas children run the other way, with
 * the newest screen last.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.UI.Framework;
using static Blastyard.Game.Tests.UI.Framework.ScreenRig;

namespace Blastyard.Game.Tests.UI.Framework;

public class UIManagerCanvasTests
{
    [Fact]
    public void Creation_LogsVersionRegistersAndClearsDesignTimeScreens()
    {
        // The rig runs the designTime callback while it is being built, so the object is captured
        // through this variable. It has to be nullable for that, hence the later use of
        // "leftover!".
        SceneObject? leftover = null;
        using var rig = new ScreenRig(designTime: root =>
        {
            leftover = new SceneObject("Leftover");
            leftover.Transform.SetParent(root.Transform);
        });
        Assert.Same(rig.Manager, UIManager.I);
        Assert.True(rig.Engine.Log.Contains(LogLevel.Info, "[UIManager] Version: 1.0.0"));
        // Creating the manager only marks the old child for destruction. It is really gone after
        // the step below.
        Assert.True(leftover!.IsDestroyPending);
        rig.Engine.Step(1 / 60f);
        Assert.False(leftover.IsAlive);
        Assert.Equal(1080, rig.Manager.ReferenceResolution.X);
    }

    [Fact]
    public void Registration_SecondManagerStaysOutAndDestroyingTheFirstClearsIt()
    {
        using var rig = new ScreenRig();
        var second = new SceneObject("Second");
        // Kept inactive until rootCanvas is assigned, so that the second manager wakes with its
        // canvas already set.
        second.SetActive(false);
        var other = second.AddComponent<UIManager>();
        other.rootCanvas = rig.Canvas;
        second.SetActive(true);
        Assert.Same(rig.Manager, UIManager.I);
        // Staying out means only that UIManager.I is not replaced. The second component itself
        // lives on.
        Assert.True(other.IsAlive);
        // The registered manager tells the UI toolkit its stack; the one that stayed out does not.
        rig.Manager.QueuePush(ScreenRig.Id("A"));
        rig.Manager.QueuePush(ScreenRig.Id("B"));
        Assert.Equal(["B", "A"], rig.Engine.UI.ScreenStackProvider!());

        Component.Destroy(rig.Manager.SceneObject);
        rig.Engine.Step(1 / 60f);
        // The step has carried out the destruction. The static instance and the stack provider
        // must both be cleared, or the toolkit would go on asking a dead manager.
        Assert.Null(UIManager.I);
        Assert.Null(rig.Engine.UI.ScreenStackProvider);
    }

    [Fact]
    public void Creation_RootCanvasWithoutScaler_RaisesTheScalerErrorAndServesNothing()
    {
        using var rig = new ScreenRig(withScaler: false);
        // The error does not escape from the rig's constructor. The engine catches it and keeps it
        // in CallInExceptions.
        var e = Assert.Single(rig.Engine.CallInExceptions);
        Assert.Equal("RootCanvas must have a CanvasScalar component attached to it for UIManager.", e.Message);
        // Registration happens in spite of the error, so UIManager.I can hold a manager whose
        // QueuePush throws.
        Assert.Same(rig.Manager, UIManager.I);
        Assert.ThrowsAny<InvalidOperationException>(() => rig.Manager.QueuePush(Id("A")));
    }

    [Fact]
    public void KeptScreen_PoppedAndPushedAgain_IsTheSameInstanceAsLastChildWithoutSecondSetup()
    {
        using var rig = new ScreenRig();
        rig.Build("Kept");
        // Read before the pop, because the pop takes the screen off the stack.
        var kept = rig.Top;
        rig.Manager.QueuePop();
        Assert.False(kept.SceneObject.ActiveSelf);
        Assert.True(kept.IsAlive);
        rig.Manager.QueuePush(Id("A"));
        // The popped screen stays under the canvas as inactive child 0, so A becomes child 1.
        Assert.Equal(1, rig.Canvas.Transform.Children.ToList().IndexOf(rig.Top.Transform));

        rig.Manager.QueuePush(Id("Kept"));
        Assert.Same(kept, rig.Top);
        Assert.Equal(1, kept.SetupCount);
        Assert.True(kept.SceneObject.ActiveSelf);
        // Reactivating alone would leave the screen at index 0, before A. It has to move to the
        // end to lie over the others.
        Assert.Same(kept.Transform, rig.Canvas.Transform.Children[^1]);
        Assert.Equal(Id("Kept"), kept.id);
        Assert.Equal("Screen_Kept", kept.PrefabName);

        rig.Engine.Log.Clear();
        rig.Manager.DebugPrintCache();
        // Only the header is left, because the push took the kept screen out of the cache again.
        Assert.Equal("[UIManager Screen Cache]\n", rig.Engine.Log.Entries.Single().Message);
    }

    [Fact]
    public void KeptScreen_TemplateAlreadyCached_IsOnlyDeactivated()
    {
        using var rig = new ScreenRig();
        // The ids differ while the template is shared, so the duplicate check, which goes by id,
        // lets both screens onto the stack.
        rig.Manager.QueuePush(new UIScreen.Id("First"), null, "Screen_Kept");
        rig.Manager.QueuePush(new UIScreen.Id("Second"), null, "Screen_Kept");
        // Index 0 is the top, so First is at index 1.
        var first = (ProbeScreen)rig.Manager.Stack[1];
        var second = rig.Top;
        rig.Manager.QueuePopTo(new UIScreen.Id("First"), include: true);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(second.SceneObject.ActiveSelf);

        // Only the first one popped (Second) went into the cache.
        rig.Manager.QueuePush(new UIScreen.Id("Third"), null, "Screen_Kept");
        // Third takes Second out of the cache and leaves it empty. Fourth therefore needs a new
        // copy, and First stays inactive.
        Assert.Same(second, rig.Top);
        rig.Manager.QueuePush(new UIScreen.Id("Fourth"), null, "Screen_Kept");
        Assert.NotSame(first, rig.Top);
        Assert.False(first.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SortOrderPass_ManagedOverriddenAndSkippedChildren_GetTheirOrders()
    {
        using var rig = new ScreenRig();
        rig.AddScreen("Fixed", """{"type": "ProbeScreen", "overrideManagedSorting": true, "overrideSortValue": 100}""");
        var panel = new SceneObject("Panel");
        panel.AddComponent<Canvas>();
        panel.Transform.SetParent(rig.Canvas.Transform);
        rig.Engine.Step(1 / 60f); // the manager cleared the canvas at its creation; this panel came later
        rig.Manager.QueuePush(Id("A"));
        rig.Manager.QueuePush(Id("NoCanvas"));
        rig.Manager.QueuePush(Id("Fixed"));
        rig.Manager.QueuePush(Id("C"));

        int Order(string name) => rig.Canvas.Transform.Children.Single(t => t.SceneObject.Name == name).SceneObject.GetComponent<Canvas>()!.SortingOrder;
        // From the bottom the stack is A, NoCanvas, Fixed, C. A takes 0, NoCanvas has no Canvas
        // and uses up no number, Fixed keeps its own 100 without using one up either, and so C
        // takes 1. The panel is not a screen and is left alone.
        Assert.Equal(0, Order("A"));
        Assert.Equal(100, Order("Fixed"));
        Assert.Equal(1, Order("C"));
        Assert.False(panel.GetComponent<Canvas>()!.OverrideSorting);
        Assert.True(rig.Top.GetComponent<Canvas>()!.OverrideSorting);
    }

    [Fact]
    public void SortOrderPass_Disabled_LeavesCanvasesAlone()
    {
        using var rig = new ScreenRig();
        // Cleared before the pushes, since it is the pushes that bring on the sort order pass.
        rig.Manager.inputOrderFixEnabled = false;
        rig.Build("A", "B");
        Assert.All(rig.Manager.Stack, s => Assert.False(s.GetComponent<Canvas>()!.OverrideSorting));
        Assert.All(rig.Manager.Stack, s => Assert.Equal(0, s.GetComponent<Canvas>()!.SortingOrder));
    }

    [Fact]
    public void SortOrderPass_LaterScreen_TakesThePointerFirst()
    {
        using var rig = new ScreenRig();
        // Anchors at opposite corners with a zero size difference make the rectangle fill its
        // parent, so both screens cover the point tested below.
        const string full = """{"type": "RectLayout", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}""";
        foreach (var n in new[] { "Low", "High" })
            rig.Engine.Resources.AddTemplate("Screens/Screen_" + n,
                "{\"root\": {\"name\": \"" + n + "\", \"components\": [" + full + ", {\"type\": \"Canvas\"}, {\"type\": \"ProbeScreen\"}, {\"type\": \"Image\"}]}}");
        rig.Build("Low", "High");
        Assert.Equal("High", rig.Engine.UI.Raycast(new System.Numerics.Vector2(270, 480))?.Name);
    }

    [Fact]
    public void Visibility_GroupAddedOnFirstHide_FollowsEachCall()
    {
        using var rig = new ScreenRig();
        // Visible is the answer before any SetVisibility call has been made.
        Assert.True(rig.Manager.IsVisible());
        rig.Manager.SetVisibility(false);
        var group = rig.Canvas.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.False(rig.Manager.IsVisible());
        rig.Manager.SetVisibility(true);
        Assert.True(rig.Manager.IsVisible());
        // Changing this one flag by hand is enough to make IsVisible false, so it looks at more
        // than the alpha.
        group.Interactable = false;
        Assert.False(rig.Manager.IsVisible());
    }
}
