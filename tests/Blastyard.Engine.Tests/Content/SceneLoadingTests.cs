/*
 * Checks how scenes, templates and the scene list are read from JSON, and what an error says when
 * the content is wrong. The Engine helper writes the given files to a temporary folder and builds
 * a GameEngine on it; a test then loads by index through Scenes or by path through Resources. Two
 * rules run through the tests: a ContentException names the place, from the file down to the
 * object, component and field, and a failed load leaves the living objects as they were. Probe and
 * NeedsProbe are components made for these tests, found by the loader under their type names.
 */
using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;

namespace Blastyard.Engine.Tests.Content;

public class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// The Guid keeps the folders of different tests apart, since xUnit makes a new instance of the
    /// class for each test it runs.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "blastyard-content-" + Guid.NewGuid().ToString("N"));
    private GameEngine? _engine;

    /// <summary>
    /// The engine may be null here, because its constructor throws in the tests of a broken scene
    /// list. Directory.Delete throws on a missing folder, so Engine creates the folder before it
    /// builds anything that can fail.
    /// </summary>
    public void Dispose()
    {
        _engine?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Content sets this by name only: the number 7 and the text "3" are both refused with a
    /// message that lists Calm and Angry, so renaming a value also changes the expected messages.
    /// </summary>
    public enum Mood { Calm, Angry }

    /// <summary>
    /// Has one field for each kind of value the full scene test sets: numbers, text, enum, vector,
    /// colour, references to an object and to a component, an array, a list and a nested object.
    /// The field names are the JSON keys, so renaming one breaks the scenes and the messages below.
    /// </summary>
    public sealed class Probe : Component
    {
        public int Count;
        public float Speed;
        public string? Label;
        public Mood Mood;
        public Vector3 Offset;
        public Color Tint;
        public SceneObject? Target;
        public Probe? Buddy;
        public int[] Numbers = Array.Empty<int>();
        public List<SceneObject> Others = new();
        /// <summary>
        /// Private, yet content can set it because of the attribute; Secret lets the test read the
        /// result.
        /// </summary>
        [Serialized] private int _secret = 0;
        public int Secret => _secret;
        public Settings Tuning = new();
        /// <summary>
        /// Static, so it counts over all probes and keeps its value from one test to the next. A
        /// test that checks it must set it to 0 just before the load it watches.
        /// </summary>
        public static int AwokenCount;
        protected internal override void Awake() => AwokenCount++;
    }

    /// <summary>
    /// Carries two separate rules, each with its own error: a Probe must sit on the same object,
    /// and Must has to be set. The cases that use it satisfy one rule and break the other, so that
    /// only one message can come.
    /// </summary>
    [RequiresComponent(typeof(Probe))]
    public sealed class NeedsProbe : Component
    {
        [Required] public SceneObject? Must;
    }

    public sealed class Settings
    {
        public float Height;
        public int Floors;
    }

    /// <summary>
    /// The short form for most tests, with the collection after level loads turned off.
    /// </summary>
    private GameEngine Engine(params (string path, string json)[] files) => Engine(collectAfterLevelLoads: false, files);

    /// <summary>
    /// Files must be on disk before the engine is made, because its constructor already reads
    /// scenes.json and throws if that is broken. The paths are relative to the content folder and
    /// may hold subfolders, as "T/Thing.template.json" does, which are created on the way.
    /// </summary>
    private GameEngine Engine(bool collectAfterLevelLoads, params (string path, string json)[] files)
    {
        Directory.CreateDirectory(_root);
        foreach (var (path, json) in files)
        {
            var full = Path.Combine(_root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json);
        }
        // The engine is kept in the field so that Dispose can reach it. Naming this assembly in
        // ComponentAssemblies is what lets content use "Probe" as a type.
        _engine = new GameEngine(new EngineOptions
        {
            EchoLog = false, ContentRoot = _root, ComponentAssemblies = [typeof(SceneLoadingTests).Assembly], CollectAtQuietMoments = collectAfterLevelLoads,
        });
        return _engine;
    }

    /// <summary>
    /// The order gives the scene indexes: a.scene.json is 0 and b.scene.json is 1. A listed file is
    /// needed only when it is loaded, so several tests write just one of the two. Layer 9 gets a
    /// name here, so that a scene can say "Destructable" in place of the number.
    /// </summary>
    private const string SceneList = """{ "scenes": ["a.scene.json", "b.scene.json"], "layers": { "9": "Destructable" } }""";

    [Fact]
    public void LoadNow_FullScene_SetsEveryKindOfField()
    {
        // The references point to B and C, which stand later in the file than A, so they can only
        // be resolved once the objects exist. "B/C" is a path from a root object down to its
        // child. The text also has commas after the last entries, which the loader accepts.
        var e = Engine(("scenes.json", SceneList), ("a.scene.json", """
        {
          "objects": [
            { "name": "A", "tag": "Player", "layer": "Destructable", "position": [1, 2, 3], "scale": 2,
              "components": [ { "type": "Probe", "Count": 4, "Speed": 1.5, "Label": "hi", "Mood": "Angry",
                "Offset": [1, 0, 0], "Tint": "#FF000080", "Target": { "ref": "B/C" }, "Buddy": { "ref": "B/C" },
                "Numbers": [1, 2, 3], "Others": [ { "ref": "B" }, { "ref": "A" } ], "_secret": 9,
                "Tuning": { "Height": 3.5, "Floors": 4 } } ],
            },
            { "name": "B", "children": [ { "name": "C", "components": [ { "type": "Probe" } ] } ] },
          ]
        }
        """), ("b.scene.json", """{ "objects": [] }"""));
        e.Scenes.LoadNow(0);

        var a = e.Find("A")!;
        var p = a.GetComponent<Probe>()!;
        Assert.Equal(("Player", 9), (a.Tag, a.Layer));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // A single number as scale counts for all three axes.
        Assert.Equal(new Vector3(2), a.Transform.LocalScale);
        Assert.Equal((4, 1.5f, "hi", Mood.Angry), (p.Count, p.Speed, p.Label, p.Mood));
        // The last two hex digits are the alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        Assert.Same(e.Find("B/C"), p.Target);
        // Buddy has the same reference text as Target but is of a component type, so it receives
        // the Probe on that object and not the object itself.
        Assert.Same(e.Find("B/C")!.GetComponent<Probe>(), p.Buddy);
        Assert.Equal([1, 2, 3], p.Numbers);
        Assert.Equal([e.Find("B")!, a], p.Others);
        Assert.Equal(9, p.Secret);
        Assert.Equal((3.5f, 4), (p.Tuning.Height, p.Tuning.Floors));
        Assert.Equal(0, e.Scenes.ActiveSceneIndex);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Count": "four" } ] } ] }""", "a.scene.json: object 'A', component Probe, field Count: expected a whole number, found \"four\"")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Nope" } ] } ] } ] }""", "a.scene.json: object 'A/B', component Nope: no component type named \"Nope\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Missing": 1 } ] } ] }""", "a.scene.json: object 'A', component Probe, field Missing: Probe has no field \"Missing\" that content can set")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Target": { "ref": "Ghost" } } ] } ] }""", "a.scene.json: object 'A', component Probe, field Target: reference \"Ghost\" names no object in this file")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "Nowhere" } ] }""", "a.scene.json: object 'A', field layer: unknown layer \"Nowhere\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": "Teapot" } ] } ] }""", "a.scene.json: object 'A', component MeshRenderer, field Mesh: no Mesh named \"Teapot\"")]
    public void LoadNow_BrokenScene_NamesFileObjectComponentAndField(string json, string expectedStart)
    {
        var e = Engine(("scenes.json", SceneList), ("a.scene.json", json), ("b.scene.json", """{ "objects": [ { "name": "Keep" } ] }"""));
        // Scene 1 is loaded first so that there is something to lose: the broken scene 0 must fail
        // before the old one is taken down. The counter is cleared after this load and before the
        // one being watched.
        e.Scenes.LoadNow(1);
        Probe.AwokenCount = 0;
        var ex = Assert.Throws<ContentException>(() => e.Scenes.LoadNow(0));
        Assert.StartsWith(expectedStart, ex.Message);
        // Nothing of the broken scene came alive, and the scene that was loaded stays.
        Assert.Equal(0, Probe.AwokenCount);
        Assert.NotNull(e.Find("Keep"));
        Assert.Null(e.Find("A"));
    }

    [Fact]
    public void LoadNow_InvalidJson_NamesLine()
    {
        // The line break after the opening bracket puts the missing value on the second line,
        // which the message has to name.
        var e = Engine(("scenes.json", SceneList), ("a.scene.json", "{ \"objects\": [\n  { \"name\": } ] }"));
        var ex = Assert.Throws<ContentException>(() => e.Scenes.LoadNow(0));
        Assert.Contains("a.scene.json: is not valid JSON at line 2", ex.Message);
    }

    [Fact]
    public void LoadSceneAsync_ReplacesSceneAtEndOfFrame_KeepsSurvivors()
    {
        var e = Engine(("scenes.json", SceneList),
            ("a.scene.json", """{ "objects": [ { "name": "Keeper" }, { "name": "Temp" } ] }"""),
            ("b.scene.json", """{ "objects": [ { "name": "New" } ] }"""));
        e.Scenes.LoadNow(0);
        // Marks Keeper to outlive the change of scene. Temp gets no such mark, and its reference
        // is held to show that it is dead afterwards.
        e.KeepAcrossSceneLoads(e.Find("Keeper")!);
        var temp = e.Find("Temp")!;

        // The load has two halves: the file is read in the background, and the swap takes place in
        // a step of the engine. Waiting for the read makes sure that the one Step below finds it
        // finished; without the wait the result would depend on the speed of the disk.
        var op = e.Scenes.LoadSceneAsync(1);
        Assert.False(op.IsDone);
        e.Scenes.WaitForPendingReads();
        e.Step(1 / 60f);

        Assert.True(op.IsDone);
        Assert.False(temp.IsAlive);
        Assert.NotNull(e.Find("Keeper"));
        Assert.NotNull(e.Find("New"));
        Assert.Equal(1, e.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void LoadSceneAsync_WithCollectionAfterLevelLoads_CollectsFullyOnceTheLevelIsIn()
    {
        var e = Engine(collectAfterLevelLoads: true, ("scenes.json", SceneList),
            ("a.scene.json", """{ "objects": [ { "name": "Menu" } ] }"""),
            ("b.scene.json", """{ "objects": [ { "name": "Level" } ] }"""));
        e.Scenes.LoadNow(0);

        var op = e.Scenes.LoadSceneAsync(1);
        e.Scenes.WaitForPendingReads();
        // The counter belongs to the whole process and only grows, so it is read right before the
        // step that brings the level in, and compared with its value after it.
        var before = GC.CollectionCount(GC.MaxGeneration);
        e.Step(1 / 60f);

        Assert.True(op.IsDone);
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > before, "no full collection after the level came in");
    }

    [Fact]
    public void LoadSceneAsync_BrokenScene_ReportsItAndKeepsTheLoadedScene()
    {
        var e = Engine(("scenes.json", SceneList),
            ("a.scene.json", """{ "objects": [ { "name": "Keep" } ] }"""),
            ("b.scene.json", """{ "objects": [ { "name": "B", "components": [ { "type": "Probe", "Speed": "fast" } ] } ] }"""));
        e.Scenes.LoadNow(0);

        // An asynchronous load has no caller left to catch an exception. The failure shows up in
        // op.Error and as an error in the log instead, and the operation still counts as done, so
        // code that waits on IsDone must look at Error too.
        var op = e.Scenes.LoadSceneAsync(1);
        e.Scenes.WaitForPendingReads();
        e.Step(1 / 60f);

        Assert.True(op.IsDone);
        Assert.StartsWith("b.scene.json: object 'B', component Probe, field Speed: expected a number", op.Error);
        Assert.Contains(e.Log.Entries, x => x.Level == LogLevel.Error && x.Message.Contains("b.scene.json"));
        Assert.NotNull(e.Find("Keep"));
        // The active index moves only with a load that succeeded.
        Assert.Equal(0, e.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Instantiate_Template_ResolvesItsOwnReferencesAndKeepsLocalLayout()
    {
        var e = Engine(("T/Thing.template.json", """
            { "root": { "name": "Thing", "position": [0, 1, 0],
              "components": [ { "type": "Probe", "Target": { "ref": "Thing/Part" } } ],
              "children": [ { "name": "Part" } ] } }
            """));
        // The template's position [0, 1, 0] is local, so under a parent at x = 5 the copy stands
        // at (5, 1, 0).
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var t = e.Resources.LoadTemplate("T/Thing");
        // Two copies are made from one template to show that a reference stays within its own
        // copy: each Target must be that copy's Part. Resolving against the template or the whole
        // scene could give both copies the same object.
        var a = e.Resources.Instantiate(t, parent.Transform);
        var b = e.Resources.Instantiate(t, parent.Transform);

        Assert.Equal(new Vector3(5, 1, 0), a.Transform.Position);
        // The reference "Thing/Part" starts with the name of the root, while Transform.Find
        // searches from the root downwards and so takes just "Part".
        Assert.Same(a.Transform.Find("Part")!.SceneObject, a.GetComponent<Probe>()!.Target);
        Assert.Same(b.Transform.Find("Part")!.SceneObject, b.GetComponent<Probe>()!.Target);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.Throws<ContentException>(() => e.Resources.LoadTemplate("T/Missing"));
        // A path that climbs out of the content folder is an error of the same type as a missing
        // template.
        Assert.Throws<ContentException>(() => e.Resources.LoadTemplate("../outside"));
        // A root that is no object would fail later, wherever the template is first looked into.
        Assert.Equal("X, field root: expected an object description ({ \"name\": ... })",
            Assert.Throws<ContentException>(() => e.Resources.AddTemplate("X", """{ "root": null }""")).Message);
    }

    // Every value the loader reads is checked where it enters: the message says where, what was expected and what was found.
    [Theory]
    [InlineData("""{ "objects": [ { "name": 5 } ] }""", "a.scene.json, field name: expected a text, found 5")]
    [InlineData("""{ "objects": [ { "name": "A", "tag": 5 } ] }""", "a.scene.json: object 'A', field tag: expected a text, found 5")]
    [InlineData("""{ "objects": [ { "name": "A", "template": [] } ] }""", "a.scene.json: object 'A', field template: expected a text, found an array of 0")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": 99 } ] }""", "a.scene.json: object 'A', field layer: expected a layer number from 0 to 31 or a layer name, found 99")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": 2.5 } ] }""", "a.scene.json: object 'A', field layer: expected a layer number from 0 to 31 or a layer name, found 2.5")]
    [InlineData("""{ "objects": [ { "name": "A", "scale": 1e39 } ] }""", "a.scene.json: object 'A', field scale: expected a number from -1,000,000 to 1,000,000, found 1e39")]
    [InlineData("""{ "objects": [ { "name": "A", "scale": 2147483648 } ] }""", "a.scene.json: object 'A', field scale: expected a number from -1,000,000 to 1,000,000, found 2147483648")]
    [InlineData("""{ "objects": [ { "name": "A", "scale": [20000, 1, 1] } ] }""", "a.scene.json: object 'A', field scale: expected each of [x, y, z] within ±10,000, found [20000, 1, 1]")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "position": [0, 100000, 0] } ] } ] }""", "a.scene.json: object 'A/B', field position: expected each of [x, y, z] within ±10,000")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Speed": 1e39 } ] } ] }""", "a.scene.json: object 'A', component Probe, field Speed: expected a number from -1,000,000 to 1,000,000, found 1e39")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "PitchYawRotator", "Damping": -1000000000 } ] } ] }""", "a.scene.json: object 'A', component PitchYawRotator, field Damping: expected a number from -1,000,000 to 1,000,000")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "PitchYawRotator", "Damping": -5 } ] } ] }""", "a.scene.json: object 'A', component PitchYawRotator, field Damping: Damping -5 is outside 0 to 1000")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Offset": [0, -1e300, 0] } ] } ] }""", "a.scene.json: object 'A', component Probe, field Offset: expected [x, y, z] of finite numbers, found an array of 3")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Mood": 7 } ] } ] }""", "a.scene.json: object 'A', component Probe, field Mood: expected one of Calm, Angry, found 7")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Mood": "3" } ] } ] }""", "a.scene.json: object 'A', component Probe, field Mood: expected one of Calm, Angry, found \"3\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Tint": [2, 0, 0] } ] } ] }""", "a.scene.json: object 'A', component Probe, field Tint: expected a colour")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Others": [ { "ref": 3 } ] } ] } ] }""", "a.scene.json: object 'A', component Probe, field Others[0]: expected a reference")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Tuning": { "Height": "tall" } } ] } ] }""", "a.scene.json: object 'A', component Probe, field Tuning.Height: expected a number, found \"tall\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Count": 1, "Count": 2 } ] } ] }""", "a.scene.json: the key \"Count\" is written twice in objects[0].components[0]")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "System.IO.File" } ] } ] }""", "a.scene.json: object 'A', component System.IO.File: no component type named \"System.IO.File\"")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "../../etc/passwd" } ] }""", "a.scene.json: object 'A': template \"../../etc/passwd\" cannot be loaded")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ParticleSystem", "Main": null } ] } ] }""", "a.scene.json: object 'A', component ParticleSystem, field Main: expected an object of ParticleMainSettings, found null")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ParticleSystem", "Bursts": null } ] } ] }""", "a.scene.json: object 'A', component ParticleSystem, field Bursts: expected an array, found null")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": "Cube", "Materials": null } ] } ] }""", "a.scene.json: object 'A', component MeshRenderer, field Materials: expected an array, found null")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe" }, { "type": "NeedsProbe" } ] } ] }""", "a.scene.json: object 'A', component NeedsProbe, field Must: must be set")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NeedsProbe", "Must": { "ref": "A" } } ] } ] }""", "a.scene.json: object 'A', component NeedsProbe: NeedsProbe needs a Probe on the same object")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Label": null, "Tuning": null } ] } ] }""", "a.scene.json: object 'A', component Probe, field Tuning: expected an object of Settings, found null")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "CanvasScaler", "ReferenceResolution": [1000000, 1920] } ] } ] }""", "a.scene.json: object 'A', component CanvasScaler, field ReferenceResolution: [1000000, 1920] is outside 100 to 16384 on a side")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "CanvasScaler", "ReferenceResolution": [1080, 0] } ] } ] }""", "a.scene.json: object 'A', component CanvasScaler, field ReferenceResolution: [1080, 0] is outside")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "CanvasScaler", "MatchWidthOrHeight": 1.5 } ] } ] }""", "a.scene.json: object 'A', component CanvasScaler, field MatchWidthOrHeight: 1.5 is outside 0 (the width) to 1 (the height)")]
    public void LoadNow_WrongTypeOrOutOfRange_IsAContentErrorSayingWhere(string json, string expectedStart)
    {
        // Some cases look alike but meet different checks. As a single number 1e39 breaks the
        // limit of a million, while -1e300 inside a vector is too large for a float and so is not
        // finite. Damping -1000000000 fails the general limit, but -5 passes it and fails the
        // component's own range of 0 to 1000. In the case with two nulls the error is about
        // Tuning, which shows that a null Label is accepted.
        var e = Engine(("scenes.json", SceneList), ("a.scene.json", json));

        var ex = Assert.Throws<ContentException>(() => e.Scenes.LoadNow(0));

        // Only the start is compared, so a message may go on to say more, while the place and what
        // was expected are fixed word for word.
        Assert.StartsWith(expectedStart, ex.Message);
        // Objects built before the bad value was met must be gone as well, not just the one that
        // holds it.
        Assert.Empty(e.RootObjects);
    }

    [Fact]
    public void LoadNow_AFileOfMoreObjectsThanAnyLevel_IsRefusedAtTheLimit()
    {
        // "{ }" is a valid object without a name, so the only thing wrong with this file is its
        // count, one over MaxObjects. The message states the limit as 10,000, so changing the
        // constant means changing the expected text too.
        var objects = string.Join(", ", Enumerable.Repeat("{ }", SceneBuilder.MaxObjects + 1));
        var e = Engine(("scenes.json", SceneList), ("a.scene.json", $"{{ \"objects\": [ {objects} ] }}"));

        var ex = Assert.Throws<ContentException>(() => e.Scenes.LoadNow(0));

        Assert.Contains("more than 10,000 objects", ex.Message);
        Assert.Empty(e.RootObjects);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to a device")]
    public void LoadNow_ASceneThatIsNoRegularFile_IsAContentErrorAtOnce(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var e = Engine(("scenes.json", SceneList));
        var scene = Path.Combine(_root, "a.scene.json");
        // Either kind would hang a loader that simply reads: opening a pipe waits for a writer
        // that never comes, and /dev/zero never ends. The type of the file therefore has to be
        // checked before its content is read, and for a link it is the target that counts.
        if (kind == "a pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", scene)!;
            // The pipe must exist before the load begins, or the test would meet a missing file
            // instead.
            mkfifo.WaitForExit();
        }
        else File.CreateSymbolicLink(scene, "/dev/zero");

        var ex = Assert.Throws<ContentException>(() => e.Scenes.LoadNow(0));

        Assert.Contains("a.scene.json", ex.Message);
        Assert.Contains("not a regular file", ex.Message);
    }

    [Fact]
    public void Instantiate_TemplateIncludingItselfThroughAnother_NamesTheChain()
    {
        var e = Engine(
            ("T/A.template.json", """{ "root": { "name": "A", "children": [ { "template": "T/B" } ] } }"""),
            ("T/B.template.json", """{ "root": { "name": "B", "children": [ { "name": "Again", "template": "T/A" } ] } }"""));

        // Both calls stand inside the lambda, so the test does not fix which of them finds the
        // loop.
        var ex = Assert.Throws<ContentException>(() => e.Resources.Instantiate(e.Resources.LoadTemplate("T/A")));

        // The error names the file and object where the loop closes, B's child "Again", and not
        // the template that was asked for first. The chain ends with the name it began with.
        Assert.Equal("T/B.template.json: object 'B/Again', field template: template \"T/A\" includes itself: T/A → T/B → T/A", ex.Message);
        Assert.Empty(e.RootObjects);
    }

    [Fact]
    public void Instantiate_TemplatesNestedPastTheCap_AreRefused()
    {
        // The files form a chain without a loop: N0 includes N1, and so on up to a leaf numbered
        // MaxTemplateNesting + 2. The leaf exists so that the depth is the only possible
        // complaint; without it a missing template could be reported instead. Building the chain
        // from the constant keeps the test valid when the cap changes.
        var files = Enumerable.Range(0, ResourceStore.MaxTemplateNesting + 2)
            .Select(i => ($"T/N{i}.template.json", $$"""{ "root": { "name": "N{{i}}", "children": [ { "template": "T/N{{i + 1}}" } ] } }"""))
            .Append(($"T/N{ResourceStore.MaxTemplateNesting + 2}.template.json", """{ "root": { "name": "Leaf" } }"""))
            .ToArray();
        var e = Engine(files);

        var ex = Assert.Throws<ContentException>(() => e.Resources.Instantiate(e.Resources.LoadTemplate("T/N0")));

        Assert.Contains($"templates are nested more than {ResourceStore.MaxTemplateNesting} deep: T/N0 → T/N1", ex.Message);
    }

    // The scene list names files of the game's content; a path out of the folder or a value of the wrong kind stops the engine being made.
    [Theory]
    [InlineData("""{ "scenes": [ 5 ] }""", "scenes.json, field scenes[0]: expected a scene path text, found number")]
    [InlineData("""{ "scenes": [ "../../../etc/passwd" ] }""", "scenes.json, field scenes[0]: the scene path \"../../../etc/passwd\" leads out of the content folder")]
    [InlineData("""{ "scenes": [ "/etc/passwd" ] }""", "scenes.json, field scenes[0]: the scene path \"/etc/passwd\" is absolute")]
    [InlineData("""{ "scenes": [], "layers": [ "Bombs" ] }""", "scenes.json, field layers: expected an object of layer numbers to names")]
    [InlineData("""{ "scenes": [], "layers": { "40": "Bombs" } }""", "scenes.json, field layers.40: layer keys are numbers from 0 to 31")]
    [InlineData("""{ "scenes": [], "layers": { "-1": "Bombs" } }""", "scenes.json, field layers.-1: layer keys are numbers from 0 to 31")]
    [InlineData("""{ "scenes": [], "layers": { "8": 8 } }""", "scenes.json, field layers.8: expected a layer name text")]
    [InlineData("""{ "scenes": [], "scenes": [] }""", "scenes.json: the key \"scenes\" is written twice in the top-level object")]
    public void SceneList_Broken_IsAContentErrorNamingTheEntry(string json, string expectedStart)
    {
        // The exception comes from the helper itself, since the scene list is read while the
        // engine is being made; no scene has to be loaded for it.
        var ex = Assert.Throws<ContentException>(() => Engine(("scenes.json", json)));

        Assert.StartsWith(expectedStart, ex.Message);
    }

    [Fact]
    public void SceneFileAndSceneText_FromOutsideTheContentFolder_LoadAndNameThemselvesInErrors()
    {
        var e = Engine(("scenes.json", SceneList), ("a.scene.json", """{ "objects": [] }"""), ("b.scene.json", """{ "objects": [] }"""));
        // Lies beside the content folder, not in it, so deleting that folder in Dispose does not
        // remove it and the finally block has to.
        var outside = Path.Combine(_root, "..", "blastyard-own-" + Guid.NewGuid().ToString("N") + ".scene.json");
        try
        {
            File.WriteAllText(outside, """{ "objects": [ { "name": "Own", "components": [ { "type": "Probe", "Count": 3 } ] } ] }""");
            var file = e.Scenes.AddSceneFile(outside);
            // Adding the same path again returns the index it already has, so the list does not
            // grow.
            Assert.Equal(file, e.Scenes.AddSceneFile(outside));
            e.Scenes.LoadNow(file);
            Assert.Equal(3, e.Find("Own")!.GetComponent<Probe>()!.Count);

            var made = e.Scenes.PutSceneText("made", """{ "objects": [ { "name": "Made" } ] }""");
            // Putting a text under a known name keeps the index and replaces the content, which is
            // why the load below finds "Made again".
            Assert.Equal(made, e.Scenes.PutSceneText("made", """{ "objects": [ { "name": "Made again" } ] }"""));
            e.Scenes.LoadNow(made);
            Assert.NotNull(e.Find("Made again"));

            // The file is changed after it was loaded once, and the next load fails on the new
            // content, so the text is read afresh and not remembered.
            File.WriteAllText(outside, """{ "objects": [ { "name": "Own", "components": [ { "type": "Probe", "Count": "three" } ] } ] }""");
            var ex = Assert.Throws<ContentException>(() => e.Scenes.LoadNow(file));
            // The message gives the full path, with the ".." resolved, because a path relative to
            // the content folder would not lead to this file.
            Assert.StartsWith($"{Path.GetFullPath(outside)}: object 'Own', component Probe, field Count", ex.Message);
            Assert.NotNull(e.Find("Made again"));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void Inspect_HandsOverTheBuiltObjects_AndLeavesNothingAliveOrBehind()
    {
        var e = Engine(("scenes.json", SceneList), ("a.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Count": 7 } ], "children": [ { "name": "Child" } ] } ] }"""),
            ("b.scene.json", """{ "objects": [ { "name": "Keep" } ] }"""));
        e.Scenes.LoadNow(1);
        var roots = e.RootObjects.Count;
        Probe.AwokenCount = 0;
        var count = 0;
        SceneObject? seen = null;

        // The callback is given the root objects only, so Single holds although A has a child.
        // Values are read inside it because the objects are no longer alive once Inspect returns;
        // the reference is kept just to prove that.
        e.Scenes.Inspect(0, objects =>
        {
            seen = Assert.Single(objects);
            count = seen.GetComponent<Probe>()!.Count;
        });

        Assert.Equal(7, count);
        // The components have their fields set but were never awakened, so looking into a scene
        // runs no Awake code.
        Assert.Equal(0, Probe.AwokenCount);
        Assert.False(seen!.IsAlive);
        // The loaded scene, its index and the number of root objects are the same as before, so
        // Inspect can be used while a scene is running.
        Assert.Equal(roots, e.RootObjects.Count);
        Assert.Equal(1, e.Scenes.ActiveSceneIndex);
        Assert.NotNull(e.Find("Keep"));
        Assert.Null(e.Find("A"));
    }
}
