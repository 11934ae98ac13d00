namespace Blastyard.Engine.Core;

/// <summary>The platform the game believes it runs on; tests set the phone platforms to exercise their paths.</summary>
public enum RunningPlatform { Desktop, IPhone, Android }
