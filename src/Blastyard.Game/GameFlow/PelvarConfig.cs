using Blastyard.Engine.Core;

namespace Blastyard.Game.GameFlow;

/// <summary>The build's feature switches: which optional parts of the screens show, the start control, the frame rate.</summary>
public sealed class PelvarConfig : Component
{
    private static PelvarConfig? _instance;

    public bool IsDebug;
    public int ApplicationTargetFrameRate = 60;
    public Tutorial_Type TutorialType = Tutorial_Type.None;
    public bool IsSystemActive_Settings = true;
    public bool IsSystemActive_MoneyInfo;
    public bool IsSystemActive_GDPR;
    public bool IsSystemActive_Sound = true;
    public bool IsSystemActive_Music;
    public bool IsSystemActive_Vibration = true;
    public bool IsPrototype = true;

    public static PelvarConfig? Instance => _instance;

    protected override void Awake()
    {
        ServiceSingleton.Register(ref _instance, this);
        // The host's debug switch wins over the shipped file; the debug-only objects read it on their creation.
        if (GameBootstrap.DebugBuild) IsDebug = true;
        Engine.TargetFrameRate = ApplicationTargetFrameRate;
    }
}
