namespace Blastyard.Engine.Audio;

public sealed partial class AudioSource
{
    /// <summary>A muted source keeps playing (and its position moves on) but is not heard.</summary>
    public bool Mute;
}
