/*
 * Checks which UI object receives the pointer, and which events it then gets, by driving a
 * headless engine through UiFixture. Elements go to fixed window positions, the pointer is
 * pressed, moved and released there, and the recorded clicks or PointerProbe event names are
 * compared in order. Press, MoveTo and Release run a frame of their own, whereas Raycast,
 * CollectDrawList and IsPointerOverGui are asked directly, with no frame in between. The tests
 * build their own fixtures and share only the Inside point and the NestedCanvas helper.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The centre of a default ButtonAt box at (100, 100): 100 + 100/2 = 150 and 100 + 50/2 = 125.
    /// Moving or resizing those boxes means moving this point too.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 125);

    [Fact]
    public void Click_OverlappingSiblings_LaterSiblingIsOnTop()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        // Under spans x 100 to 200 and Over x 120 to 220, so x = 150 lies on both and x = 105 on
        // Under alone.
        var under = UiFixture.ButtonAt(f.Root.SceneObject, "Under", 100, 100);
        var over = UiFixture.ButtonAt(f.Root.SceneObject, "Over", 120, 100);
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));

        f.Tap(Inside);
        // Reordering the siblings must change the hit order on the next tap, with no other change
        // to the objects.
        under.Transform.SetAsLastSibling();
        f.Tap(Inside);
        f.Tap(new Vector2(105, 125)); // only the lower one covers this point

        Assert.Equal(["over", "under", "under"], clicks);
    }

    [Theory]
    [InlineData(0, 1, false, "B")] // higher sort order wins although A comes later
    [InlineData(1, 0, false, "A")]
    [InlineData(0, 0, false, "A")] // equal orders: hierarchy order, later on top
    [InlineData(5, 0, true, "B")] // a nested canvas that overrides sorting leaves its parent's slot
    public void Click_CanvasSortOrders_HighestOrderReceives(int orderA, int orderB, bool nestB, string expected)
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        // B is created before A so that A is the later canvas in the hierarchy. That makes the
        // equal-order case meaningful: A can win it only by its position.
        var b = nestB ? NestedCanvas(f.Root.SceneObject, "CanvasB", orderB) : f.NewCanvas("CanvasB", orderB);
        var a = f.NewCanvas("CanvasA", orderA);
        if (nestB)
        {
            // With the root at -10, A at 5 and B at 10, B wins only if its own order counts. Taken
            // at its parent's slot it would sort at -10 and lose to A. The order passed in for B
            // is replaced here.
            f.Root.SortingOrder = -10;
            b.SortingOrder = 10;
        }
        // Both buttons cover the same pixels, so the canvas order alone decides, and the single
        // expected entry also shows that the click is not passed on to the loser.
        UiFixture.ButtonAt(a.SceneObject, "A", 100, 100).OnClick.AddListener(() => clicks.Add("A"));
        UiFixture.ButtonAt(b.SceneObject, "B", 100, 100).OnClick.AddListener(() => clicks.Add("B"));

        f.Tap(Inside);

        Assert.Equal([expected], clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a screen with a canvas of its own that sorts itself
    public void DrawListAndRaycast_ObjectWaitingToBeDestroyed_NeitherDrawnNorHit(bool ownCanvas)
    {
        using var f = new UiFixture();
        var under = UiFixture.ButtonAt(f.Root.SceneObject, "Under", 100, 100);
        var screen = UiFixture.Box(f.Root.SceneObject, "PoppedScreen", 0, 0, 540, 960, image: false);
        if (ownCanvas) screen.AddComponent<Canvas>().OverrideSorting = true;
        var over = UiFixture.ButtonAt(screen, "Over", 100, 100);
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));
        // Confirms that Over is on top before the destroy; without this the later hit on Under
        // would prove nothing.
        Assert.Equal(over.SceneObject, f.Engine.UI.Raycast(Inside));

        // Popped in this frame: it stays until the frame's end, but the frame must show only what is left.
        f.Engine.Destroy(screen);
        // No frame is stepped between Destroy and these queries, so the screen is still waiting
        // for removal when the draw list, the raycast and the element list are read.
        var drawn = new List<UiNode>();
        f.Engine.UI.CollectDrawList(drawn);

        Assert.DoesNotContain(drawn, n => n.Object == screen || n.Object == over.SceneObject);
        Assert.Contains(drawn, n => n.Object == under.SceneObject);
        Assert.Equal(under.SceneObject, f.Engine.UI.Raycast(Inside));
        // The element list used by name lookups must leave out the doomed button as well, although
        // only its parent was destroyed.
        Assert.DoesNotContain(UiQuery.Elements(f.Engine), e => e.Name == "Over");
    }

    /// <summary>
    /// Builds a canvas below another object. It has no CanvasScaler of its own and is stretched
    /// over its parent, so under the root a button at (100, 100) lands on the same window pixels as
    /// one on a root canvas.
    /// </summary>
    private static Canvas NestedCanvas(SceneObject parent, string name, int order)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectLayout>().Stretch();
        var c = o.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = order;
        return c;
    }

    [Fact]
    public void CanvasGroup_BlocksAndInteractable_GateThePointer()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        UiFixture.ButtonAt(f.Root.SceneObject, "Under", 100, 100).OnClick.AddListener(() => clicks.Add("under"));
        // The panel has no image, so what catches the pointer in this test is the button inside
        // it. The group on the panel reaches that button by inheritance.
        var panel = UiFixture.Box(f.Root.SceneObject, "Panel", 0, 0, 540, 960, image: false);
        var group = panel.AddComponent<CanvasGroup>();
        UiFixture.ButtonAt(panel, "Over", 100, 100).OnClick.AddListener(() => clicks.Add("over"));

        group.Interactable = false; // still catches the pointer, but does nothing with it
        f.Tap(Inside);
        // Empty means two things: Over ignored the tap, and the tap did not fall through to Under.
        Assert.Empty(clicks);
        Assert.True(f.Engine.UI.IsPointerOverGui(Inside));

        group.BlocksRaycasts = false; // the pointer passes through to what lies below
        f.Tap(Inside);
        Assert.Equal(["under"], clicks);

        group.BlocksRaycasts = true;
        group.Interactable = true;
        f.Tap(Inside);
        // The list is cumulative: "under" is left from the second tap, and only "over" is new once
        // both flags are set back.
        Assert.Equal(["under", "over"], clicks);
    }

    [Fact]
    public void Press_MovesUnderThreshold_ClicksWithoutDrag()
    {
        using var f = new UiFixture();
        var probe = UiFixture.Box(f.Root.SceneObject, "Probe", 100, 100, 100, 50).AddComponent<PointerProbe>();

        f.Press(Inside);
        // A shift of 6 pixels stays a click, while the next test shows that 12 pixels starts a
        // drag. A changed drag threshold has to stay between the two or these distances must
        // follow it.
        f.MoveTo(Inside + new Vector2(6, 0));
        f.Release(Inside + new Vector2(6, 0));

        Assert.Equal(["down", "up", "click"], probe.Events);
    }

    [Fact]
    public void Press_MovesPastThreshold_DragsAndDoesNotClick()
    {
        using var f = new UiFixture();
        var probe = UiFixture.Box(f.Root.SceneObject, "Probe", 100, 100, 100, 50).AddComponent<PointerProbe>();

        f.Press(Inside);
        f.MoveTo(Inside + new Vector2(12, 0));
        f.MoveTo(Inside + new Vector2(20, 0));
        f.MoveTo(Inside); // back over the press point: still a drag, still no click
        f.Release(Inside);

        // The move that crosses the threshold yields both "begin" and "drag", and the other two
        // moves add a "drag" each. The release does not move the pointer, so it adds none, and
        // "up" comes before "end".
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "up", "end"], probe.Events);
    }

    [Fact]
    public void Press_DownAndUpInOneFrame_StillClicks()
    {
        using var f = new UiFixture();
        var probe = UiFixture.Box(f.Root.SceneObject, "Probe", 100, 100, 100, 50).AddComponent<PointerProbe>();

        // The input calls are made directly because f.Press and f.Release would each step a frame.
        // Here press and release reach the event system in the same step, and neither may cancel
        // the other.
        f.Engine.Input.MovePointer(Inside);
        f.Engine.Input.PressPointer();
        f.Engine.Input.ReleasePointer();
        f.Frame();

        Assert.Equal(["down", "up", "click"], probe.Events);
    }

    [Fact]
    public void Press_ReleasedOffTheElement_NoClick()
    {
        using var f = new UiFixture();
        var clicks = 0;
        UiFixture.ButtonAt(f.Root.SceneObject, "B", 100, 100).OnClick.AddListener(() => clicks++);

        f.Press(Inside);
        // The pointer leaves the button and is released within one frame, at a point outside its
        // box. A click needs the release to land on the pressed element too.
        f.Release(new Vector2(400, 800));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Events_OnChildWithoutHandlers_BubbleToNearestAncestorHandler()
    {
        using var f = new UiFixture();
        var clicks = 0;
        var button = UiFixture.ButtonAt(f.Root.SceneObject, "B", 100, 100, 200, 100);
        button.OnClick.AddListener(() => clicks++);
        // The icon covers window x and y from 110 to 160, so the tap at (130, 130) hits the icon
        // first and the button gets the click only by bubbling.
        var icon = UiFixture.Box(button.SceneObject, "Icon", 10, 10, 50, 50); // an image on top, no handler
        var dragProbe = UiFixture.Box(f.Root.SceneObject, "Outer", 0, 500, 300, 300).AddComponent<PointerProbe>();
        UiFixture.Box(dragProbe.SceneObject, "Inner", 0, 0, 100, 100);

        f.Tap(new Vector2(130, 130));
        // The press lands on Inner, which spans (0, 500) to (100, 600). The move of 40 pixels
        // passes the drag threshold, so the probe on Outer must receive the drag events as well as
        // the press.
        f.Press(new Vector2(50, 550));
        f.MoveTo(new Vector2(90, 550));
        f.Release(new Vector2(90, 550));

        Assert.NotNull(icon.GetComponent<Image>());
        Assert.Equal(1, clicks);
        Assert.Equal(["down", "begin", "drag", "up", "end"], dragProbe.Events);
    }

    [Fact]
    public void Button_NotInteractable_IgnoresClicks()
    {
        using var f = new UiFixture();
        var clicks = 0;
        var b = UiFixture.ButtonAt(f.Root.SceneObject, "B", 100, 100);
        b.OnClick.AddListener(() => clicks++);
        b.Interactable = false;

        f.Tap(Inside);
        // The tint shows the disabled state even after a tap. The final count of 1 then proves
        // that this first tap was ignored and only the later press and release counted.
        Assert.Equal(b.DisabledColor, b.CurrentTint);
        b.Interactable = true;
        f.Press(Inside);
        Assert.Equal(b.PressedColor, b.CurrentTint);
        // The button's tint has to arrive at the image on the same object, since CurrentTint alone
        // would not show that anything visible changed.
        Assert.Equal(b.PressedColor, b.GetComponent<Image>()!.StateTint);
        f.Release(Inside);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Raycast_InactiveOrNonTargetElements_AreNotHit()
    {
        using var f = new UiFixture();
        var box = UiFixture.Box(f.Root.SceneObject, "Box", 100, 100, 100, 50);
        Assert.True(f.Engine.UI.IsPointerOverGui(Inside));

        box.GetComponent<Image>()!.RaycastTarget = false;
        Assert.False(f.Engine.UI.IsPointerOverGui(Inside));

        box.GetComponent<Image>()!.RaycastTarget = true;
        box.SetActive(false);
        Assert.False(f.Engine.UI.IsPointerOverGui(Inside));

        box.SetActive(true);
        // The box itself is active again here, so the miss comes from its inactive ancestor.
        f.Root.SceneObject.SetActive(false);
        Assert.False(f.Engine.UI.IsPointerOverGui(Inside));
    }

    [Fact]
    public void Handler_Throws_ErrorIsReportedAndOthersStillRun()
    {
        using var f = new UiFixture();
        var b = UiFixture.ButtonAt(f.Root.SceneObject, "B", 100, 100);
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // The probe sits on the same object as the throwing button, so a full event list shows
        // that the exception stopped neither the other handlers of that click nor the second tap.
        b.SceneObject.AddComponent<PointerProbe>();

        f.Tap(Inside);
        f.Tap(Inside);

        // One exception is kept per tap instead of being thrown out of the frame, which is why the
        // test can go on to tap again.
        Assert.Equal(2, f.Engine.CallInExceptions.Count);
        Assert.Equal(["down", "up", "click", "down", "up", "click"], b.GetComponent<PointerProbe>()!.Events);
    }
}
