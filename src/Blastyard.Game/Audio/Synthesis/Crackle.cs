namespace Blastyard.Game.Audio.Synthesis;

/// <summary>Tiny noise grains around a pitch: grit, debris and crumbling stone are made of many of them.</summary>
internal static class Crackle
{
    /// <summary>One grain: band-passed noise with a snap of an attack and a fall of <paramref name="tau"/> seconds.</summary>
    public static void Grain(Mix mix, int at, ref Noise noise, float hz, float gain, float tau, float pan, float q = 1.5f)
    {
        var filter = new Filter();
        var (l, r) = Synth.Pan(pan);
        for (var i = 0; i < Synth.Frames(tau * 5f); i++)
        {
            var t = (float)i / Synth.Rate;
            var s = filter.Band(noise.White(), hz, q) * Synth.Hit(t, 0.0003f, tau) * gain * 3f;
            mix.AddStereo(at + i, s * l, s * r);
        }
    }
}
