using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Text;
using Blastyard.Engine.UI;

namespace Blastyard.Game.Build;

/// <summary>
/// The build screens' controls, made in code since their rows follow the structure in hand: pills with a label,
/// plain labels and dark panels, in the screens' canvas units (1080 wide, y down from the top).
/// </summary>
public static class Widgets
{
    public static readonly Color Dark = new(0.118f, 0.165f, 0.227f, 0.85f);
    public static readonly Color Light = new(0.93f, 0.95f, 0.97f);
    public static readonly Color Go = new(0.235f, 0.784f, 0.353f);
    public static readonly Color Chosen = new(1f, 0.835f, 0.29f);
    public static readonly Color Refused = new(1f, 0.42f, 0.36f);

    /// <summary>An empty rect at the parent's top left, <paramref name="at"/> from it.</summary>
    public static SceneObject Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.AddComponent<RectLayout>().Place(Vector2.Zero, size, at);
        return o;
    }

    public static SceneObject Panel(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = Box(parent, name, at, size);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite(o.Engine, "RoundedRect");
        image.Color = Dark;
        image.OutlineWidth = 4;
        image.OutlineColor = new Color(1, 1, 1, 0.25f);
        return o;
    }

    public static TextLabel Label(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize = 40, Color? color = null,
        TextAlignment alignment = TextAlignment.Left, bool wrap = false)
    {
        var o = Box(parent, name, at, size);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.Bold = true;
        label.AutoFit = true;
        label.WordWrap = wrap;
        label.OutlineWidth = 3;
        return label;
    }

    /// <summary>A pill button named "Button_" + <paramref name="name"/>, with its label in the middle.</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 at, Vector2 size, Action onClick, Color? color = null, float fontSize = 40)
    {
        var o = Box(parent, "Button_" + name, at, size);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite(o.Engine, "Pill");
        image.Color = color ?? Light;
        image.OutlineWidth = 4;
        image.OutlineColor = new Color(0, 0, 0, 0.3f);
        image.ShadowOffset = 6;
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = Label(o.Transform, "Label", text, new Vector2(10, 4), size - new Vector2(20, 8), fontSize, new Color(0.12f, 0.15f, 0.2f), TextAlignment.Center);
        label.OutlineWidth = 0;
        return button;
    }

    private static Sprite? Sprite(GameEngine engine, string name) => engine.Assets.Find<Sprite>(name);
}
