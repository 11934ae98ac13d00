/*
 * Sets up the engine, canvases, boxes and pointer input that the UI tests share. The constructor
 * sizes the window and creates the root canvas; tests then add elements with Box or ButtonAt and
 * drive them with Press, MoveTo, Release or Tap. PointerProbe is attached to an element to log the
 * events that reach it.
 */
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Engine.Tests.UI;

/// <summary>A headless engine with a 540×960 window and one root canvas laid out 1:1 in window pixels.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// A window size other than 540×960 changes the canvas scale, since the root keeps its default
    /// reference size: 1080×1920 gives two pixels per unit.
    /// </summary>
    public UiFixture(int width = 540, int height = 960, params System.Reflection.Assembly[] assemblies)
    {
        Engine = new GameEngine(new EngineOptions { EchoLog = false, ComponentAssemblies = assemblies });
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Root = NewCanvas("Canvas", 0);
    }

    public GameEngine Engine { get; }

    public Canvas Root { get; }

    /// <summary>
    /// The scaler's reference resolution sets the units in which children are placed. The defaults
    /// match the default window, so units and pixels coincide there.
    /// </summary>
    public Canvas NewCanvas(string name, int order, float refW = 540, float refH = 960)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = order;
        var s = o.AddComponent<CanvasScaler>();
        s.ReferenceResolution = new Vector2(refW, refH);
        return c;
    }

    /// <summary>A child with a fixed-size rect whose top-left corner sits at (x, y) in the parent.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        // Without an image the box only groups or positions its children and is no pointer target
        // by itself, unless another component such as a Slider makes it one.
        if (image) o.AddComponent<Image>();
        return o;
    }

    public static Button ButtonAt(SceneObject parent, string name, float x, float y, float w = 100, float h = 50)
    {
        // Keeps the image that Box adds by default, which gives the button its hit area and
        // something to tint.
        var o = Box(parent, name, x, y, w, h);
        return o.AddComponent<Button>();
    }

    public void Frame() => Engine.Step(1f / 60f);

    /// <summary>
    /// Input is queued first and handled by the frame that follows, so handlers have run when this
    /// returns. The button stays down until Release is called.
    /// </summary>
    public void Press(Vector2 p)
    {
        Engine.Input.MovePointer(p);
        Engine.Input.PressPointer();
        Frame();
    }

    public void MoveTo(Vector2 p)
    {
        Engine.Input.MovePointer(p);
        Frame();
    }

    public void Release(Vector2 p)
    {
        Engine.Input.MovePointer(p);
        Engine.Input.ReleasePointer();
        Frame();
    }

    public void Tap(Vector2 p) => UiQuery.Tap(Engine, p);

    public void Dispose() => Engine.Dispose();
}

/// <summary>Records every pointer event its object receives, in order.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Grows over the whole test and is not cleared between gestures, so two taps give six entries.
    /// </summary>
    public readonly List<string> Events = new();

    public void OnPointerDown(PointerEventData e) => Events.Add("down");

    public void OnPointerUp(PointerEventData e) => Events.Add("up");

    public void OnPointerClick(PointerEventData e) => Events.Add("click");

    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

    public void OnDrag(PointerEventData e) => Events.Add("drag");

    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}
