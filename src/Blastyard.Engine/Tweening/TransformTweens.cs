using System.Numerics;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Tweening;

/// <summary>Tween shortcuts on transforms. Each tween's target is the transform, so it stops when its object is destroyed.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Runner(transform).Create(transform, () => transform.Position, v => transform.Position = v, duration,
            (s, e, _) => TweenCurves.Lerp(s, end, e));

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Runner(transform).Create(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, duration,
            (s, e, _) => TweenCurves.Lerp(s, end, e));

    /// <summary>Moves only the local x; the other axes stay free for other tweens.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) =>
        LocalAxis(transform, 0, end, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) =>
        LocalAxis(transform, 1, end, duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration) =>
        LocalAxis(transform, 2, end, duration);

    /// <summary>
    /// Jumps the world position to <paramref name="end"/>: the travel follows the ease, and on top of it rise
    /// <paramref name="jumps"/> arcs of height <paramref name="jumpPower"/>, spread evenly over the duration.
    /// Lands exactly on <paramref name="end"/>.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float jumpPower, int jumps, float duration)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump needs at least 1 arc.");
        if (!float.IsFinite(jumpPower)) throw new ArgumentOutOfRangeException(nameof(jumpPower), jumpPower, "The jump power must be a finite height.");
        return Runner(transform).Create(transform, () => transform.Position, v => transform.Position = v, duration,
            (s, e, raw) => raw >= 1f && e >= 1f ? end : TweenCurves.Lerp(s, end, e) + new Vector3(0f, jumpPower * TweenCurves.JumpArc(raw, jumps), 0f));
    }

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Runner(transform).Create(transform, () => transform.LocalScale, v => transform.LocalScale = v, duration,
            (s, e, _) => TweenCurves.Lerp(s, end, e));

    /// <summary>Scales the local scale to <paramref name="end"/> on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>Turns the world rotation to the Euler angles (degrees), the shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endEulerDegrees, float duration)
    {
        var end = EulerMath.FromEuler(endEulerDegrees);
        return Runner(transform).Create(transform, () => transform.Rotation, q => transform.Rotation = q, duration,
            (s, e, _) => TweenCurves.Slerp(s, end, e));
    }

    /// <summary>Turns the local rotation to the Euler angles (degrees), the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endEulerDegrees, float duration)
    {
        var end = EulerMath.FromEuler(endEulerDegrees);
        return Runner(transform).Create(transform, () => transform.LocalRotation, q => transform.LocalRotation = q, duration,
            (s, e, _) => TweenCurves.Slerp(s, end, e));
    }

    /// <summary>
    /// Punches the local scale: it swings from the start toward start + <paramref name="punch"/> and back,
    /// <paramref name="vibrato"/> times over the duration with shrinking amplitude, and ends exactly at the start.
    /// <paramref name="elasticity"/> (0 to 1) is how far each back-swing goes past the start toward start − punch.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        CheckPunch(vibrato, elasticity);
        return Runner(transform).Create(transform, () => transform.LocalScale, v => transform.LocalScale = v, duration,
            (s, e, _) => s + punch * TweenCurves.Punch(e, vibrato, elasticity));
    }

    /// <summary>Punches the local position; see <see cref="TweenPunchScale"/>.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        CheckPunch(vibrato, elasticity);
        return Runner(transform).Create(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, duration,
            (s, e, _) => s + punch * TweenCurves.Punch(e, vibrato, elasticity));
    }

    /// <summary>Punches the local rotation by Euler angles (degrees) added to the start angles; see <see cref="TweenPunchScale"/>.</summary>
    public static Tween TweenPunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
    {
        CheckPunch(vibrato, elasticity);
        return Runner(transform).Create(transform, () => transform.LocalRotation, q => transform.LocalRotation = q, duration,
            (s, e, _) =>
            {
                var k = TweenCurves.Punch(e, vibrato, elasticity);
                return k == 0f ? s : EulerMath.FromEuler(EulerMath.ToEuler(s) + punchDegrees * k);
            });
    }

    private static Tween LocalAxis(Transform transform, int axis, float end, float duration) =>
        Runner(transform).Create(transform, () => Axis(transform.LocalPosition, axis), v => transform.LocalPosition = WithAxis(transform.LocalPosition, axis, v), duration,
            (s, e, _) => TweenCurves.Lerp(s, end, e));

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithAxis(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private static void CheckPunch(int vibrato, float elasticity)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A punch needs a vibrato of at least 1 swing.");
        if (!(elasticity >= 0f && elasticity <= 1f)) throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "The elasticity of a punch must be between 0 and 1.");
    }

    private static TweenRunner Runner(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.Engine.Tweens;
    }
}
