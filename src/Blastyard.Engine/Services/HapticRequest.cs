namespace Blastyard.Engine.Services;

/// <summary>
/// One haptic the stand-in played: a named <see cref="Pattern"/>, or a vibration of <see cref="Milliseconds"/>
/// at <see cref="Amplitude"/> (1–255); <see cref="Frame"/> is the engine frame it was asked for in.
/// </summary>
public readonly record struct HapticRequest(HapticRequestKind Kind, HapticPattern? Pattern, long Milliseconds, int Amplitude, int Frame)
{
    public override string ToString() => Kind == HapticRequestKind.Pattern
        ? $"pattern {Pattern} (frame {Frame})"
        : $"vibrate {Milliseconds} ms at {Amplitude} (frame {Frame})";
}
