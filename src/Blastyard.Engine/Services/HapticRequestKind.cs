namespace Blastyard.Engine.Services;

/// <summary>A named phone pattern or a plain vibration.</summary>
public enum HapticRequestKind { Pattern, Vibration }
