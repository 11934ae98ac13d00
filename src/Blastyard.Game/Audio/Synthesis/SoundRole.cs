namespace Blastyard.Game.Audio.Synthesis;

/// <summary>What a clip of the sound bank is for, which decides how loud it is made beside the others.</summary>
public enum SoundRole
{
    /// <summary>The music under the game.</summary>
    Music,

    /// <summary>A sound of the game's world or its moments: blasts, landings, rubble, stars, jingles.</summary>
    Effect,

    /// <summary>A click of the interface: well under every moment of the game.</summary>
    Interface,
}
