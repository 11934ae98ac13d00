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

        Assert.Equal(["scene", "code", "other", "scene", "scene"], calls);
        Assert.Equal(0, b.OnClick.ListenerCount);
        Assert.Equal(1, b.OnClick.PersistentListenerCount);
    }

    [Fact]
    public void PersistentCalls_FromTemplate_CallNamedMethodsAndSurviveRemoveAll()
    {
        using var f = new UiFixture(assemblies: typeof(ButtonListenerTests).Assembly);
        f.Engine.Resources.AddTemplate("Menu", """
        { "root": {
          "name": "Menu",
          "components": [ { "type": "ClickCounter" } ],
          "children": [
            { "name": "Button_Go",
              "components": [
                { "type": "RectLayout", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [100, 50] },
                { "type": "Image" },
                { "type": "Button", "OnClick": { "Calls": [
                  { "Target": "..", "Component": "ClickCounter", "Method": "Count" },
                  { "Target": "..", "Method": "CountPrivately" } ] } }
              ] }
          ]
        } }
        """);
        var menu = f.Engine.Resources.Instantiate(f.Engine.Resources.LoadTemplate("Menu"), f.Root.Transform);
        var button = menu.Transform.Find("Button_Go")!.SceneObject.GetComponent<Button>()!;
        button.OnClick.RemoveAllListeners();

        f.Tap(new System.Numerics.Vector2(50, 25));

        var counter = menu.GetComponent<ClickCounter>()!;
        Assert.Equal((1, 1), (counter.Public, counter.Private));
    }

    [Fact]
    public void PersistentCall_MissingMethod_ErrorNamesObjectAndMethod()
    {
        using var f = new UiFixture();
        var b = UiFixture.ButtonAt(f.Root.SceneObject, "B", 0, 0);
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
        s.OnValueChanged.Calls.Add(new PersistentCall { Method = "Take" });

        s.Value = 0.75f;
        s.Value = 0.75f; // unchanged: no event
        s.SetValueWithoutNotify(0.1f);

        Assert.Equal([0.75f], counter.Values);
    }
}

public sealed class ClickCounter : Component
{
    public int Public;
    public int Private;
    public readonly List<float> Values = new();

    public void Count() => Public++;

    private void CountPrivately() => Private++;

    public void Take(float v) => Values.Add(v);
}
