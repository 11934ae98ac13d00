/*
 * Checks UiQuery, which lists the visible UI elements, writes them as JSON and taps them by name.
 * Most expectations rest on the Menu helper, which builds a small screen containing a button, a
 * label, a fully faded box and an inactive box. Its window is twice the reference size, so layout
 * units and window pixels cannot be mixed up unnoticed.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Engine.Tests.UI;

public class UiQueryTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The group is handed out so that a
    /// test can fade the box back in.
    /// </summary>
    private static UiFixture Menu(out CanvasGroup group)
    {
        var f = new UiFixture(1080, 1920); // scale 2
        var screen = UiFixture.Box(f.Root.SceneObject, "Screen_MainMenu", 0, 0, 540, 960, image: false);
        var b = UiFixture.ButtonAt(screen, "Button_StartGame", 170, 700, 200, 80);
        var label = UiFixture.Box(b.SceneObject, "Label", 0, 0, 200, 80, image: false).AddComponent<TextLabel>();
        // The markup is there to be stripped: the query must report "Tap to play".
        label.Text = "<size=80%>Tap</size> to play";
        var info = UiFixture.Box(screen, "Container_LevelInfo", 0, 0, 540, 100, image: false).AddComponent<TextLabel>();
        info.Text = "Level 2";
        var faded = UiFixture.Box(screen, "Faded", 0, 0, 10, 10);
        group = faded.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        UiFixture.Box(screen, "Hidden", 0, 0, 10, 10).SetActive(false);
        return f;
    }

    [Fact]
    public void Elements_Menu_ListsVisibleElementsWithWindowRectsTextAndInteractable()
    {
        using var f = Menu(out _);

        var elements = UiQuery.Elements(f.Engine);

        // Parents come before their children and siblings keep their order. Faded is missing
        // because its group alpha is 0, Hidden because it is inactive.
        Assert.Equal(["Canvas", "Screen_MainMenu", "Button_StartGame", "Label", "Container_LevelInfo"], elements.Select(e => e.Name));
        var button = elements.Single(e => e.Name == "Button_StartGame");
        Assert.Equal("Canvas/Screen_MainMenu/Button_StartGame", button.Path);
        // Window pixels at scale 2: (170, 700, 200, 80) in layout units becomes (340, 1400, 400,
        // 160).
        Assert.Equal(new UiRect(340, 1400, 400, 160), button.Rect);
        // The text belongs to the Label child, and the button reports it as its own. The screen
        // has labels further down but reports null.
        Assert.Equal("Tap to play", button.Text);
        Assert.True(button.Interactable);
        var info = elements.Single(e => e.Name == "Container_LevelInfo");
        Assert.Equal(("Level 2", false), (info.Text, info.Interactable));
        Assert.Null(elements.Single(e => e.Name == "Screen_MainMenu").Text);
    }

    [Fact]
    public void Elements_GroupFadedBackIn_AppearsAgain()
    {
        using var f = Menu(out var group);
        // Any alpha above 0 should be enough for this lookup; half is used to show that full
        // opacity is not needed.
        group.Alpha = 0.5f;

        Assert.NotNull(UiQuery.Find(f.Engine, "Faded"));
    }

    [Fact]
    public void WriteJson_Menu_WritesTheDumpShape()
    {
        using var f = Menu(out _);
        using var ms = new MemoryStream();
        // The writer is disposed before the stream is read, which flushes its buffered output;
        // otherwise the JSON could be cut short.
        using (var w = new Utf8JsonWriter(ms)) UiQuery.WriteJson(w, f.Engine);

        using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(ms.ToArray()));
        var button = doc.RootElement.EnumerateArray().Single(e => e.GetProperty("name").GetString() == "Button_StartGame");
        Assert.Equal([340f, 1400f, 400f, 160f], button.GetProperty("rect").EnumerateArray().Select(x => x.GetSingle()));
        // The first entry is the canvas. GetProperty throws on a missing name, so this demands an
        // explicit null for the text, not an omitted property.
        Assert.Equal(JsonValueKind.Null, doc.RootElement[0].GetProperty("text").ValueKind);
        Assert.True(button.GetProperty("interactable").GetBoolean());
    }

    [Fact]
    public void Tap_ByName_PressesTheVisibleButton()
    {
        using var f = Menu(out _);
        var clicks = 0;
        UiQuery.Find(f.Engine, "Button_StartGame")!.Object.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);

        UiQuery.Tap(f.Engine, "Button_StartGame");
        // Hidden exists but is inactive, so a tap by its name must fail loudly and name the
        // element, instead of pressing nothing.
        var e = Assert.Throws<InvalidOperationException>(() => UiQuery.Tap(f.Engine, "Hidden"));

        Assert.Equal(1, clicks);
        Assert.Contains("Hidden", e.Message);
    }
}
