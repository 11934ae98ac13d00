using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Rendering;

/// <summary>A perspective camera looking along its object's forward (−Z). The one tagged "MainCamera" is the main camera.</summary>
public sealed class Camera : Component, Content.IContentChecked
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;

    public float FarClip = 500f;

    /// <summary>Sky colour the frame is cleared to.</summary>
    public Color BackgroundColor = new(0.53f, 0.75f, 0.93f);

    // A view that is no view (no angle, or no depth between the clip planes) draws nothing and aims nowhere.
    void Content.IContentChecked.CheckContent()
    {
        if (!(FieldOfView > 0f && FieldOfView < 180f))
            throw new ArgumentException($"FieldOfView {FieldOfView} is outside 0 to 180 degrees (both ends excluded).", nameof(FieldOfView));
        if (!(NearClip > 0f))
            throw new ArgumentException($"NearClip {NearClip} must be more than 0.", nameof(NearClip));
        if (!(FarClip > NearClip))
            throw new ArgumentException($"FarClip {FarClip} must be more than NearClip {NearClip}.", nameof(FarClip));
    }

    /// <summary>The first active camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var e = GameEngine.CurrentOrNull;
            if (e == null) return null;
            foreach (var c in e.FindObjectsOfType<Camera>())
                if (c.Enabled && c.SceneObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    /// <summary>World-space offset added to the view this frame (camera shake); the transform itself never moves.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>Rotation applied on top of the view this frame (camera shake), in the camera's own frame.</summary>
    public Quaternion ShakeRotation { get; set; } = Quaternion.Identity;

    private float Aspect => Engine.Screen.Height == 0 ? 1 : (float)Engine.Screen.Width / Engine.Screen.Height;

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);

    /// <summary>The ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var w = Math.Max(1, Engine.Screen.Width);
        var h = Math.Max(1, Engine.Screen.Height);
        var ndcX = 2f * screen.X / w - 1f;
        var ndcY = 1f - 2f * screen.Y / h;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dirLocal = new Vector3(ndcX * tan * Aspect, ndcY * tan, -1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Screen pixels of a world point and its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var depth = -local.Z;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = local.X / (depth * tan * Aspect);
        var ndcY = local.Y / (depth * tan);
        return new Vector3((ndcX + 1f) * 0.5f * Engine.Screen.Width, (1f - ndcY) * 0.5f * Engine.Screen.Height, depth);
    }
}
