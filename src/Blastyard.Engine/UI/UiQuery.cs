using System.Numerics;
using System.Text.Json;
using Blastyard.Engine.Core;
using Blastyard.Engine.Input;

namespace Blastyard.Engine.UI;

/// <summary>
/// Reads what the UI shows, for tests, scripted runs and the UI dump: every visible element in draw order
/// (active, and not faded out by a canvas group), with its path from its root canvas.
/// </summary>
public static class UiQuery
{
    /// <summary>Visible UI elements, bottom first.</summary>
    public static List<UiElementInfo> Elements(GameEngine engine)
    {
        var nodes = new List<UiNode>();
        engine.UI.CollectDrawList(nodes);
        var list = new List<UiElementInfo>(nodes.Count);
        foreach (var n in nodes)
        {
            if (n.Group.Alpha <= 0.001f) continue;
            // A list's rows scrolled out of its mask are not on screen; a row half in shows its visible half.
            if (n.VisibleRect is not { } rect) continue;
            var obj = n.Object;
            list.Add(new UiElementInfo(PathFromCanvas(obj), obj.Name, rect, TextOf(obj), IsInteractable(n), obj));
        }
        return list;
    }

    /// <summary>The first visible element with that name, top-most first; null when none is shown.</summary>
    public static UiElementInfo? Find(GameEngine engine, string name)
    {
        var all = Elements(engine);
        for (var i = all.Count - 1; i >= 0; i--)
            if (all[i].Name == name) return all[i];
        return null;
    }

    /// <summary>Writes the elements as a JSON array of { path, name, rect: [x, y, w, h], text, interactable }.</summary>
    public static void WriteJson(Utf8JsonWriter writer, GameEngine engine)
    {
        writer.WriteStartArray();
        foreach (var e in Elements(engine))
        {
            writer.WriteStartObject();
            writer.WriteString("path", e.Path);
            writer.WriteString("name", e.Name);
            writer.WriteStartArray("rect");
            writer.WriteNumberValue(MathF.Round(e.Rect.X, 1));
            writer.WriteNumberValue(MathF.Round(e.Rect.Y, 1));
            writer.WriteNumberValue(MathF.Round(e.Rect.Width, 1));
            writer.WriteNumberValue(MathF.Round(e.Rect.Height, 1));
            writer.WriteEndArray();
            if (e.Text == null) writer.WriteNull("text");
            else writer.WriteString("text", e.Text);
            writer.WriteBoolean("interactable", e.Interactable);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    /// <summary>
    /// A press and release at a window point, as a player's tap: moves the pointer, presses, runs a frame,
    /// releases, runs a frame.
    /// </summary>
    public static void Tap(GameEngine engine, Vector2 position, float frameSeconds = 1f / 60f)
    {
        engine.Input.MovePointer(position);
        engine.Input.PressPointer();
        engine.Step(frameSeconds);
        engine.Input.ReleasePointer();
        engine.Step(frameSeconds);
    }

    /// <summary>Taps the centre of the visible element of that name; fails clearly when it is not on screen.</summary>
    public static void Tap(GameEngine engine, string name, float frameSeconds = 1f / 60f)
    {
        var e = Find(engine, name) ?? throw new InvalidOperationException(
            $"No visible UI element named \"{name}\". Visible: {string.Join(", ", Elements(engine).Select(x => x.Name).Distinct().Take(40))}");
        Tap(engine, e.Center, frameSeconds);
    }

    /// <summary>The path from the root canvas down to the object, both included.</summary>
    public static string PathFromCanvas(SceneObject obj)
    {
        var parts = new List<string>();
        Transform? rootCanvas = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() != null) rootCanvas = t;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
            if (t == rootCanvas) break;
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The plain text an element shows: its own label, or for a control, the first label inside it.</summary>
    public static string? TextOf(SceneObject obj)
    {
        if (obj.GetComponent<TextLabel>() is { } own) return own.PlainText;
        if (obj.GetComponent<Selectable>() != null && obj.GetComponentInChildren<TextLabel>() is { } inner) return inner.PlainText;
        return null;
    }

    private static bool IsInteractable(UiNode n)
    {
        if (!n.Group.BlocksRaycasts) return false;
        var handles = false;
        foreach (var c in n.Object.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is Selectable s) return s.IsInteractable();
            if (c is IPointerClickHandler or IPointerDownHandler or IBeginDragHandler or IDragHandler or IPointerUpHandler or IEndDragHandler) handles = true;
        }
        return handles && n.Group.Interactable;
    }
}
