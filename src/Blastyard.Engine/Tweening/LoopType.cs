namespace Blastyard.Engine.Tweening;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start values and play forward again.</summary>
    Restart,

    /// <summary>Play backward to the start values, then forward again, and so on (single tweens only).</summary>
    Yoyo,
}
