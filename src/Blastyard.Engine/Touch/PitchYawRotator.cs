using Blastyard.Engine.Core;

namespace Blastyard.Engine.Touch;

/// <summary>
/// Turns its object to a pitch (about X) and yaw (about Y) that gestures or scripts push around. The object eases
/// toward the target every frame; the easing does not depend on the frame rate. Angles are degrees.
/// </summary>
public sealed class PitchYawRotator : Component, Content.IContentChecked
{
    /// <summary>Fastest easing a level may set: past it the object jumps to its target within a frame anyway.</summary>
    public const float MaxDamping = 1000f;

    // A negative damping eases away from the target, faster each frame, until the view is lost.
    void Content.IContentChecked.CheckContent()
    {
        if (!(Damping >= 0f && Damping <= MaxDamping))
            throw new ArgumentException($"Damping {Damping} is outside 0 to {MaxDamping}.", nameof(Damping));
        if (ClampPitch && !(PitchMin <= PitchMax))
            throw new ArgumentException($"PitchMin {PitchMin} is above PitchMax {PitchMax}.", nameof(PitchMin));
        if (ClampYaw && !(YawMin <= YawMax))
            throw new ArgumentException($"YawMin {YawMin} is above YawMax {YawMax}.", nameof(YawMin));
    }

    /// <summary>The pitch the object turns toward.</summary>
    public float TargetPitch;

    /// <summary>The yaw the object turns toward; it is not wrapped, so a long orbit keeps turning one way.</summary>
    public float TargetYaw;

    /// <summary>Degrees of pitch per unit of <see cref="RotatePitch"/> delta.</summary>
    public float PitchSensitivity = 1f;

    /// <summary>Degrees of yaw per unit of <see cref="RotateYaw"/> delta.</summary>
    public float YawSensitivity = 1f;

    /// <summary>How fast the object catches up, per second; 0 or less snaps at once.</summary>
    public float Damping = 8f;

    public bool ClampPitch = true;

    public float PitchMin = -89f;

    public float PitchMax = 89f;

    public bool ClampYaw;

    public float YawMin = -180f;

    public float YawMax = 180f;

    /// <summary>Start from the object's own rotation instead of the target fields.</summary>
    public bool StartFromTransform;

    /// <summary>The pitch the object shows now.</summary>
    public float CurrentPitch { get; private set; }

    /// <summary>The yaw the object shows now.</summary>
    public float CurrentYaw { get; private set; }

    protected internal override void Start()
    {
        if (StartFromTransform)
        {
            var e = Transform.LocalEulerAngles;
            TargetPitch = EulerMath.Wrap(e.X);
            TargetYaw = EulerMath.Wrap(e.Y);
        }
        ApplyLimits();
        CurrentPitch = TargetPitch;
        CurrentYaw = TargetYaw;
        Apply();
    }

    /// <summary>Adds a delta, scaled by <see cref="YawSensitivity"/>, to the target yaw.</summary>
    public void RotateYaw(float delta)
    {
        TargetYaw += delta * YawSensitivity;
        ApplyLimits();
    }

    /// <summary>Adds a delta, scaled by <see cref="PitchSensitivity"/>, to the target pitch.</summary>
    public void RotatePitch(float delta)
    {
        TargetPitch += delta * PitchSensitivity;
        ApplyLimits();
    }

    /// <summary>Jumps to the target at once.</summary>
    public void Snap()
    {
        ApplyLimits();
        CurrentPitch = TargetPitch;
        CurrentYaw = TargetYaw;
        Apply();
    }

    protected internal override void LateUpdate()
    {
        ApplyLimits();
        var k = Damping <= 0 ? 1f : 1f - MathF.Exp(-Damping * Engine.Time.DeltaTime);
        CurrentPitch += (TargetPitch - CurrentPitch) * k;
        CurrentYaw += (TargetYaw - CurrentYaw) * k;
        Apply();
    }

    private void ApplyLimits()
    {
        if (ClampPitch) TargetPitch = Math.Clamp(TargetPitch, MathF.Min(PitchMin, PitchMax), MathF.Max(PitchMin, PitchMax));
        if (ClampYaw) TargetYaw = Math.Clamp(TargetYaw, MathF.Min(YawMin, YawMax), MathF.Max(YawMin, YawMax));
    }

    private void Apply() => Transform.LocalRotation = EulerMath.FromEuler(CurrentPitch, CurrentYaw, 0f);
}
