/*
 * Drives an animator through JSON templates and a stepped engine, checking the pose, colour,
 * active state and events its clips leave behind. Hand registers the shared template and
 * instantiates it; a test then calls SetTrigger, advances time with Run and reads the results off
 * the object and its children. The template refers to PressCounter and its Pressed method by name,
 * so those strings and that class must change together.
 */
using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Rendering.Animation;

namespace Blastyard.Engine.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The template names PressCounter, which lives in this assembly, so the assembly is handed to
    /// the engine for finding component types.
    /// </summary>
    private readonly GameEngine _engine = new(new EngineOptions { EchoLog = false, ComponentAssemblies = [typeof(AnimatorTests).Assembly] });

    public void Dispose() => _engine.Dispose();

    private void Run(float seconds)
    {
        // The 1e-4 margin keeps rounding in the summed time from adding a step: 0.25 s gives 15
        // steps of 1/60 s.
        for (var t = 0f; t < seconds - 1e-4f; t += Dt) _engine.Step(Dt);
    }

    /// <summary>A hand that presses down and comes back, with a cap child that turns red and a light that blinks off.</summary>
    private const string Template = """
        {
          "root": {
            "name": "Hand",
            "components": [
              { "type": "Animator", "Clips": [
                { "Name": "Press", "Trigger": "PressButton", "Tracks": [
                  { "Property": "Position", "Keys": [
                    { "Time": 0, "Value": [0, 1, 0] }, { "Time": 0.5, "Value": [0, 0, 0] }, { "Time": 1, "Value": [0, 1, 0] } ] },
                  { "Path": "Cap", "Property": "Color", "Keys": [
                    { "Time": 0, "Color": "#FFFFFF" }, { "Time": 1, "Color": "#FF0000" } ] },
                  { "Path": "Cap/Light", "Property": "Active", "Keys": [
                    { "Time": 0, "Active": true }, { "Time": 0.3, "Active": false }, { "Time": 0.9, "Active": true } ] }
                ], "Events": [ { "Time": 0.5, "Path": "Cap", "Method": "Pressed" } ] },
                { "Name": "Spin", "Loop": true, "Tracks": [
                  { "Property": "Rotation", "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 1, "Value": [0, 360, 0] } ] } ] }
              ] }
            ],
            "children": [
              { "name": "Cap", "components": [ { "type": "MeshRenderer", "Mesh": "Cube" }, { "type": "PressCounter" } ],
                "children": [ { "name": "Light" } ] }
            ]
          }
        }
        """;

    private Animator Hand()
    {
        var t = _engine.Resources.AddTemplate("Hand", Template);
        return _engine.Resources.Instantiate(t).GetComponent<Animator>()!;
    }

    [Fact]
    public void SetTrigger_PlaysTheClipFromData_AndEndsOnItsLastKeys()
    {
        var hand = Hand();
        var cap = hand.Transform.Find("Cap")!;
        hand.SetTrigger("PressButton");
        Assert.True(hand.IsPlaying);
        // No step has run yet, so the clip's first key must be applied by SetTrigger itself.
        Assert.Equal(new Vector3(0, 1, 0), hand.Transform.LocalPosition);
        // A quarter of a second is halfway between the keys at 0 and 0.5, so Y is halfway from 1
        // to 0.
        Run(0.25f);
        Assert.Equal(0.5f, hand.Transform.LocalPosition.Y, 1);
        // Now 0.4 s in: past the key at 0.3 that turns the light off and short of the one at 0.9
        // that turns it on again.
        Run(0.15f);
        Assert.False(cap.Find("Light")!.SceneObject.ActiveSelf);
        // 1.1 s in all, past the last keys at 1 s; the event at 0.5 s must have arrived just once
        // by then.
        Run(0.7f);
        Assert.False(hand.IsPlaying);
        Assert.Equal(new Vector3(0, 1, 0), hand.Transform.LocalPosition);
        Assert.Equal(new Color(1, 0, 0), cap.SceneObject.GetComponent<MeshRenderer>()!.Color);
        Assert.True(cap.Find("Light")!.SceneObject.ActiveSelf);
        Assert.Equal(1, cap.SceneObject.GetComponent<PressCounter>()!.Presses);
    }

    [Fact]
    public void SetTrigger_WhilePlaying_StartsOver()
    {
        var hand = Hand();
        hand.SetTrigger("PressButton");
        // Each run of 0.6 s passes the event at 0.5 s. Were the second trigger ignored, the clip
        // would play on from 0.6 s and the count would stay at 1.
        Run(0.6f);
        hand.SetTrigger("PressButton");
        Assert.Equal(0f, hand.ClipTime);
        Run(0.6f);
        Assert.Equal(2, hand.Transform.Find("Cap")!.SceneObject.GetComponent<PressCounter>()!.Presses);
    }

    [Fact]
    public void LoopingClip_NamedTriggerDefaultsToClipName_KeepsTurning()
    {
        var hand = Hand();
        hand.SetTrigger("Spin");
        // One and a quarter turns wrap round to 90 degrees, compared here to the whole degree. The
        // Spin clip has no Trigger in the template, so its name has to serve as one.
        Run(1.25f);
        Assert.True(hand.IsPlaying);
        Assert.Equal(90f, hand.Transform.LocalEulerAngles.Y, 0);
    }

    [Fact]
    public void UnknownTrigger_IsIgnoredWithOneWarning()
    {
        var hand = Hand();
        hand.SetTrigger("FireLaser");
        hand.SetTrigger("FireLaser");
        Assert.False(hand.IsPlaying);
        // Single fails on no entry as well as on two, so the first call must warn and the second
        // stay quiet.
        Assert.Single(_engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("FireLaser"));
    }

    [Fact]
    public void ClipWithAnUnknownField_FailsToLoadNamingTheField()
    {
        // The misspelt key is the point of the test. Adding the template stands outside the
        // Throws, so the error has to come from Instantiate.
        var t = _engine.Resources.AddTemplate("Bad", """
            { "root": { "name": "A", "components": [ { "type": "Animator", "Clips": [ { "Name": "X", "Trakcs": [] } ] } ] } }
            """);
        var e = Assert.Throws<ContentException>(() => _engine.Resources.Instantiate(t));
        Assert.Contains("Trakcs", e.Message);
    }
}

/// <summary>Counts the animation events that reach it.</summary>
public sealed class PressCounter : Component
{
    public int Presses;

    /// <summary>
    /// Reached by name from the Press clip's event, so no C# code calls it; renaming it alone would
    /// cut the link.
    /// </summary>
    private void Pressed() => Presses++;
}
