/*
 * Turns a build plan into the JSON text of a level scene, held in memory and returned as a string.
 * Write opens a single Utf8JsonWriter and hands it to one section writer after another, so the
 * order of those calls is the order of objects in the scene, and each section has to close what it
 * opens before the next starts. The lower helpers take callbacks that fill in an object or
 * component while it is still open. Objects point at one another by name, so a renamed "Day",
 * "Night" or "Building" must be changed in its references too. LevelSceneReader turns such a scene
 * back into a plan and relies on the component types and the camera's tag written here.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Game.Gameplay;

namespace Blastyard.Game.Build;

/// <summary>
/// Writes a plan as a level scene in the shipped levels' own format (day and night set-ups, ground, the building
/// with its structures and support probes, barrels, the camera rig, the detonator and the level kit with the stock),
/// so a level built in the game reads like one written by hand and every tool that reads levels reads it.
/// </summary>
public static class LevelSceneWriter
{
    /// <summary>
    /// Each sky colour serves twice, for the set-up's sky and for the camera's background, so the
    /// two agree.
    /// </summary>
    private const string DaySky = "#8EC3EA";
    private const string NightSky = "#0E1630";

    /// <summary>The scene text of <paramref name="plan"/>; <paramref name="title"/> heads it as a comment.</summary>
    public static string Write(BuildPlan plan, string title = "A level built in build mode")
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteCommentValue($" {title.Replace("*/", "* /", StringComparison.Ordinal)} ");
            w.WriteStartArray("objects");
            // Both set-ups are written whatever the plan says, with one of them active. The reader
            // gets Night back from whether the Day object is active.
            WriteLight(w, "Day", !plan.Night, "Sun", new Vector3(-50, -35, 0), 0.95f, null, new Vector3(0.46f, 0.5f, 0.58f), DaySky);
            WriteLight(w, "Night", plan.Night, "Moon", new Vector3(-38, 150, 0), 0.62f, "#A9BDF0", new Vector3(0.3f, 0.33f, 0.46f), NightSky);
            WriteObject(w, "Day Night", null, () => Component(w, "DayNightToggle", () =>
            {
                Ref(w, "Day", "Day");
                Ref(w, "Night", "Night");
            }));
            WriteGround(w);
            WriteBuilding(w, plan);
            WriteBarrels(w, plan);
            WriteCamera(w, plan);
            WriteKit(w, plan);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Read after the using block has ended, because disposing the writer is what flushes its
        // last text into the buffer.
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WriteLight(Utf8JsonWriter w, string name, bool active, string light, Vector3 rotation, float intensity, string? color, Vector3 ambient, string sky)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteBoolean("active", active);
        w.WriteStartArray("children");
        WriteObject(w, light, () => Vec(w, "rotation", rotation), () => Component(w, "Light", () =>
        {
            w.WriteNumber("Intensity", intensity);
            if (color != null) w.WriteString("Color", color);
            Vec(w, "AmbientColor", ambient);
        }));
        WriteObject(w, "Sky", null, () => Component(w, "SkySetting", () => w.WriteString("SkyColor", sky)));
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteGround(Utf8JsonWriter w)
    {
        WriteObject(w, "Ground", () => Vec(w, "scale", new Vector3(1000, 1, 1000)), () => Component(w, "MeshRenderer", () =>
        {
            w.WriteString("Mesh", "Plane");
            w.WriteString("Color", "#7DA860");
        }));
        // The collider is an object apart from the visible plane: one unit high and centred at
        // -0.5, it has its top at height 0, where the plane lies.
        WriteObject(w, "Ground Collider", () =>
        {
            Vec(w, "position", new Vector3(0, -0.5f, 0));
            Vec(w, "scale", new Vector3(200, 1, 200));
        }, () => Component(w, "BoxCollider", null));
    }

    private static void WriteBuilding(Utf8JsonWriter w, BuildPlan plan)
    {
        WriteObject(w, "Building", null, () =>
        {
            Component(w, "FractureBody", null);
            Component(w, "GeneratedBuilding", () =>
            {
                w.WriteString("PieceTag", GameLayers.DestructableTag);
                w.WriteString("PieceLayer", GameLayers.Destructable);
                // The interior layer is named when at least one structure has interior slabs;
                // otherwise the field is left out.
                if (plan.Structures.Any(s => s.InteriorSlabs)) w.WriteString("InteriorLayer", GameLayers.Interior);
                w.WriteStartArray("Structures");
                foreach (var d in plan.Structures) WriteStructure(w, d);
                w.WriteEndArray();
            });
            Component(w, "SupportProbes", null);
        });
    }

    /// <summary>
    /// The yardstick for leaving settings out. It is shared by all calls and must stay unchanged,
    /// or settings would be dropped that a fresh description does not have.
    /// </summary>
    private static readonly BuildingDescription Defaults = new();

    /// <summary>A structure as a designer writes one: its kind, then only the settings that differ from a fresh description.</summary>
    private static void WriteStructure(Utf8JsonWriter w, BuildingDescription d)
    {
        w.WriteStartObject();
        w.WriteString(nameof(BuildingDescription.Kind), d.Kind.ToString());
        foreach (var f in BuildPlan.DescriptionFields)
        {
            if (f.Name == nameof(BuildingDescription.Kind)) continue;
            var value = f.GetValue(d);
            // Compares boxed values, so equal numbers, vectors and colours count as the same. The
            // measure is a plain new description, not the defaults of the structure's kind: a
            // width that the kind itself sets is still written if it differs from the plain one.
            if (Equals(value, f.GetValue(Defaults))) continue;
            w.WritePropertyName(f.Name);
            switch (value)
            {
                case int i: w.WriteNumberValue(i); break;
                case float x: w.WriteNumberValue(x); break;
                case bool b: w.WriteBooleanValue(b); break;
                case string s: w.WriteStringValue(s); break;
                case Enum e: w.WriteStringValue(e.ToString()); break;
                case Vector3 v: VecValue(w, v); break;
                case Color c: ColorValue(w, c); break;
                // A new field of another type stops the whole write here instead of being lost
                // silently. It shows up once a structure's value differs from the default.
                default: throw new NotSupportedException($"BuildingDescription.{f.Name} is a {f.FieldType.Name}, which a level file cannot hold yet.");
            }
        }
        w.WriteEndObject();
    }

    private static void WriteBarrels(Utf8JsonWriter w, BuildPlan plan)
    {
        if (plan.Barrels.Count == 0) return;
        w.WriteStartObject();
        w.WriteString("name", "Barrels");
        w.WriteStartArray("children");
        for (var i = 0; i < plan.Barrels.Count; i++)
        {
            w.WriteStartObject();
            w.WriteString("name", $"Barrel {i + 1}");
            w.WriteString("template", "Gameplay/Barrel");
            Vec(w, "position", plan.Barrels[i]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteCamera(Utf8JsonWriter w, BuildPlan plan)
    {
        var view = plan.ViewOrFraming;
        w.WriteStartObject();
        w.WriteString("name", "Camera Rig");
        Vec(w, "position", view.RigPosition);
        // An unturned rig gets no rotation entry.
        if (view.RigRotation != Vector3.Zero) Vec(w, "rotation", view.RigRotation);
        w.WriteStartArray("components");
        Component(w, "PitchYawRotator", () =>
        {
            w.WriteBoolean("StartFromTransform", true);
            w.WriteNumber("Damping", 4);
        });
        Component(w, "RotateCameraOnGameFinish", () => w.WriteNumber("_rotationSpeed", 0.2f));
        w.WriteEndArray();
        w.WriteStartArray("children");
        w.WriteStartObject();
        w.WriteString("name", "Main Camera");
        // The reader finds the framing by this tag and takes the camera's parent as the rig, so
        // the camera has to stay a tagged child of it.
        w.WriteString("tag", "MainCamera");
        Vec(w, "position", view.CameraPosition);
        Vec(w, "rotation", view.CameraRotation);
        w.WriteStartArray("components");
        Component(w, "Camera", () =>
        {
            w.WriteNumber("FieldOfView", 55);
            w.WriteNumber("FarClip", 200);
            w.WriteString("BackgroundColor", plan.Night ? NightSky : DaySky);
        });
        Component(w, "CameraMovement", null);
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();

        // The toy detonator stands a third of the way from the building towards the camera, turned to face it.
        var camera = view.RigPosition + Vector3.Transform(view.CameraPosition, Rotation(view.RigRotation));
        // Height is dropped so that the detonator stands on the ground and its turn is a pure yaw.
        // With an unturned rig above the origin and the camera at (3, 2, 4), this is (3, 0, 4),
        // the detonator stands at (0.9, 0, 1.2), and the yaw is atan2(3, 4), about 36.9°, written
        // as 37.
        var toCamera = new Vector3(camera.X - view.RigPosition.X, 0f, camera.Z - view.RigPosition.Z);
        var at = new Vector3(view.RigPosition.X, 0f, view.RigPosition.Z) + toCamera * 0.3f;
        var yaw = MathF.Atan2(toCamera.X, toCamera.Z) * 180f / MathF.PI;
        w.WriteStartObject();
        w.WriteString("name", "Detonator");
        w.WriteString("template", "Gameplay/Detonator");
        Vec(w, "position", Round(at));
        Vec(w, "rotation", new Vector3(0, MathF.Round(yaw), 0));
        w.WriteNumber("scale", 1.2f);
        w.WriteEndObject();
    }

    private static void WriteKit(Utf8JsonWriter w, BuildPlan plan)
    {
        w.WriteStartObject();
        w.WriteString("name", "Gameplay");
        w.WriteString("template", "Gameplay/LevelKit");
        w.WriteStartArray("components");
        Component(w, "BombManager", () =>
        {
            w.WritePropertyName("NumberOfBombs");
            // Whole numbers cast to float print without a decimal point, so a stock of 3 is still
            // written as 3.
            Numbers(w, plan.Stock.Select(n => (float)n).ToArray());
        });
        Component(w, "DemolitionManager", () => Ref(w, "_buildingMeshRootComponent", "Building"));
        // A blank hint adds no component; the reader likewise skips empty hints.
        if (!string.IsNullOrWhiteSpace(plan.Hint)) Component(w, "LevelHint", () => w.WriteString("Hint", plan.Hint.Trim()));
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The transform callback writes properties straight into the object, so it must run before the
    /// components array opens. A null components callback leaves the array out.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, string name, Action? transform, Action? components)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        transform?.Invoke();
        if (components != null)
        {
            w.WriteStartArray("components");
            components();
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Starts an object without a name, so it must be called while an array is open.
    /// </summary>
    private static void Component(Utf8JsonWriter w, string type, Action? fields)
    {
        w.WriteStartObject();
        w.WriteString("type", type);
        fields?.Invoke();
        w.WriteEndObject();
    }

    private static void Ref(Utf8JsonWriter w, string field, string path)
    {
        w.WriteStartObject(field);
        w.WriteString("ref", path);
        w.WriteEndObject();
    }

    private static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WritePropertyName(name);
        VecValue(w, v);
    }

    // Short arrays on one line, as designers write them.
    private static void VecValue(Utf8JsonWriter w, Vector3 v) => Numbers(w, v.X, v.Y, v.Z);

    /// <summary>
    /// The invariant culture keeps the decimal point: under a comma culture 0.5 would become "0,5",
    /// which is two elements. The raw text is still checked as JSON, so a NaN or an infinity
    /// throws.
    /// </summary>
    private static void Numbers(Utf8JsonWriter w, params float[] values) =>
        w.WriteRawValue("[" + string.Join(", ", values.Select(x => x.ToString(CultureInfo.InvariantCulture))) + "]");

    /// <summary>A colour as "#RRGGBB" when that says it exactly, else as the numbers it is.</summary>
    private static void ColorValue(Utf8JsonWriter w, Color c)
    {
        // True when x is a whole number of 255ths. 0.5 gives 127.5, rounded to 128, and 128 / 255
        // is about 0.502, so a colour with that component is written as numbers.
        static bool Byte(float x, out int b)
        {
            b = (int)MathF.Round(x * 255f);
            return MathF.Abs(b / 255f - x) < 1e-6f;
        }
        if (Byte(c.R, out var r) && Byte(c.G, out var g) && Byte(c.B, out var b) && Byte(c.A, out var a))
        {
            var hex = a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}";
            // Reading the text back catches what Byte lets through: a component of 2 gives 510,
            // which prints as the three digits "1FE". Such a colour falls through to the numbers
            // below.
            if (Color.TryParseHex(hex, out var back) && back == c)
            {
                w.WriteStringValue(hex);
                return;
            }
        }
        if (c.A != 1f) Numbers(w, c.R, c.G, c.B, c.A);
        else Numbers(w, c.R, c.G, c.B);
    }

    private static Quaternion Rotation(Vector3 euler) => EulerMath.FromEuler(euler.X, euler.Y, euler.Z);

    /// <summary>
    /// Two decimals keep the computed detonator position short; the plan's own positions are
    /// written unrounded.
    /// </summary>
    private static Vector3 Round(Vector3 v) =>
        new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
