/*
 * Checks the two kinds of listener on UI events: those added from code, and persistent ones, which
 * may be delegates or calls named in scene data. Named calls are resolved from a target path, an
 * optional component and a method, and a template with a bad one fails while loading, whereas one
 * added in code fails when the event fires. The tests press buttons, tap the screen or set a
 * slider, then read a list or the ClickCounter component to see what ran.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Engine.Tests.UI;

public class ButtonListenerTests
{
    [Fact]
    public void RemoveAllListeners_AfterCodeAndPersistentListeners_KeepsOnlyPersistent()
    {
        using var f = new UiFixture();
        var b = UiFixture.ButtonAt(f.Root.SceneObject, "B", 0, 0);
        var calls = new List<string>();
        b.OnClick.AddPersistentListener(() => calls.Add("scene"));
        // A local function rather than a lambda, because each conversion to a delegate gives an
        // equal one, and that lets RemoveListener find what AddListener stored.
        void Code() => calls.Add("code");
        b.OnClick.AddListener(Code);
        b.OnClick.AddListener(() => calls.Add("other"));

        b.Press();
        b.OnClick.RemoveAllListeners();
        b.Press();
        b.OnClick.AddListener(Code);
        b.OnClick.RemoveListener(Code);
        b.OnClick.RemoveListener(Code); // not there any more: ignored
        b.Press();

        // The first press runs all three, persistent first. The other two run just the scene
        // listener, one after RemoveAllListeners and one after Code was added and removed again.
        Assert.Equal(["scene", "code", "other", "scene", "scene"], calls);
        Assert.Equal(0, b.OnClick.ListenerCount);
        Assert.Equal(1, b.OnClick.PersistentListenerCount);
    }

    /// <summary>
    /// Builds a menu whose button carries the given calls. With the $$ prefix single braces are
    /// plain JSON and the doubled ones insert the calls. The button is a child of Menu, so the
    /// target ".." leads to the ClickCounter there.
    /// </summary>
    private static string MenuWith(string calls) => $$"""
        { "root": {
          "name": "Menu",
          "components": [ { "type": "ClickCounter" } ],
          "children": [
            { "name": "Button_Go",
              "components": [
                { "type": "RectLayout", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [100, 50] },
                { "type": "Image" },
                { "type": "Button", "OnClick": { "Calls": [ {{calls}} ] } }
              ] }
          ]
        } }
        """;

    [Fact]
    public void PersistentCalls_FromTemplate_CallNamedMethodsAndSurviveRemoveAll()
    {
        // The test assembly is passed in so that the type name ClickCounter in the template can be
        // resolved.
        using var f = new UiFixture(assemblies: typeof(ButtonListenerTests).Assembly);
        f.Engine.Resources.AddTemplate("Menu", MenuWith("""
            { "Target": "..", "Component": "ClickCounter", "Method": "Count" }, { "Target": "..", "Method": "Count" }
            """));
        var menu = f.Engine.Resources.Instantiate(f.Engine.Resources.LoadTemplate("Menu"), f.Root.Transform);
        var button = menu.Transform.Find("Button_Go")!.SceneObject.GetComponent<Button>()!;
        button.OnClick.RemoveAllListeners();

        // The middle of the 100 × 50 button, which sits at the corner where both anchors and pivot
        // are 0.
        f.Tap(new System.Numerics.Vector2(50, 25));

        var counter = menu.GetComponent<ClickCounter>()!;
        // One tap makes two calls, one naming the component and one leaving it to be found by its
        // method.
        Assert.Equal((2, 0), (counter.Public, counter.Private));
    }

    // Scene data wires up what a component offers; a listener reaching a private method could move the game on.
    [Theory]
    [InlineData("""{ "Target": "..", "Method": "CountPrivately" }""", "the listener's method CountPrivately on 'Canvas/Menu' is not public")]
    [InlineData("""{ "Target": "..", "Component": "ClickCounter", "Method": "CountPrivately" }""", "the listener's method ClickCounter.CountPrivately is not public")]
    [InlineData("""{ "Target": "..", "Method": "Vanish" }""", "the listener's target 'Canvas/Menu' has no component with a public method Vanish")]
    [InlineData("""{ "Target": "..", "Component": "NoSuchType", "Method": "Count" }""", "the listener's no component type named \"NoSuchType\"")]
    [InlineData("""{ "Target": "..", "Method": "" }""", "the listener names no method")]
    public void PersistentCalls_NotPublicOrMissing_AreLoadingErrorsNamingTheMethod(string call, string problem)
    {
        using var f = new UiFixture(assemblies: typeof(ButtonListenerTests).Assembly);
        f.Engine.Resources.AddTemplate("Menu", MenuWith(call));

        var e = Assert.Throws<Blastyard.Engine.Content.ContentException>(() => f.Engine.Resources.Instantiate(f.Engine.Resources.LoadTemplate("Menu"), f.Root.Transform));

        // The whole message is compared, so it must lead to the exact entry: template, object
        // path, component, field and index. The index is 0 as each case has one call.
        Assert.Equal("Menu: object 'Menu/Button_Go', component Button, field OnClick.Calls[0]: " + problem, e.Message);
        // A failed load must not leave a half-built menu under the root.
        Assert.Null(f.Root.Transform.Find("Menu"));
    }

    [Fact]
    public void PersistentCall_MissingMethod_ErrorNamesObjectAndMethod()
    {
        using var f = new UiFixture();
        var b = UiFixture.ButtonAt(f.Root.SceneObject, "B", 0, 0);
        // Added in code, this call never goes through template loading, so the missing method
        // shows up at the press.
        b.OnClick.Calls.Add(new PersistentCall { Target = "..", Method = "NoSuchThing" });

        var e = Assert.Throws<InvalidOperationException>(() => b.Press());

        Assert.Contains("Canvas/B", e.Message);
        Assert.Contains("NoSuchThing", e.Message);
    }

    [Fact]
    public void SliderValueChanged_PersistentCallTakingTheValue_ReceivesIt()
    {
        using var f = new UiFixture(assemblies: typeof(ButtonListenerTests).Assembly);
        var o = new SceneObject("S");
        var counter = o.AddComponent<ClickCounter>();
        var s = o.AddComponent<Slider>();
        // With no target given, the call goes to the slider's own object, where the counter sits,
        // and Take receives the new value as its argument.
        s.OnValueChanged.Calls.Add(new PersistentCall { Method = "Take" });

        s.Value = 0.75f;
        s.Value = 0.75f; // unchanged: no event
        s.SetValueWithoutNotify(0.1f);

        Assert.Equal([0.75f], counter.Values);
    }
}

/// <summary>
/// Records which methods listeners reached, so tests can check the effect of a call that is known
/// just by name.
/// </summary>
public sealed class ClickCounter : Component
{
    public int Public;
    public int Private;
    public readonly List<float> Values = new();

    public void Count() => Public++;

    /// <summary>
    /// Named in template data to show that a listener cannot be bound to a private method.
    /// </summary>
    private void CountPrivately() => Private++;

    public void Take(float v) => Values.Add(v);
}
