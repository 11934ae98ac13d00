namespace Blastyard.Engine.Services;

/// <summary>The named haptic patterns a phone offers.</summary>
public enum HapticPattern { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }
