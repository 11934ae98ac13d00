namespace Blastyard.Game.Audio.Synthesis;

/// <summary>
/// The menu and level music: a sunny 16-bar loop at 120 beats a minute (32 s) with drums, a bouncing bass, chord
/// plucks over a soft pad, and a bell-like lead with echo. Tails past the last bar are folded onto the start, so the
/// loop has no seam.
/// </summary>
internal static class MainMusic
{
    private const double Beat = 0.5;
    private const int BeatsPerBar = 4;
    private const int Bars = 16;

    // A few samples of lead-in so the loop point never falls on a drum hit.
    private const int LeadIn = 256;

    private static readonly string[] ChordNames = ["C", "G", "Am", "F", "C", "G", "F", "G", "Am", "F", "C", "G", "Am", "F", "Dm", "G"];

    private static readonly string[] Melody =
    [
        "E5:1 G5:.5 E5:.5 C5:1 D5:.5 E5:.5",
        "D5:1.5 B4:.5 G4:1 r:.5 B4:.5",
        "C5:1 E5:.5 A5:1.5 G5:.5 E5:.5",
        "F5:1 E5:.5 D5:.5 C5:1.5 r:.5",
        "E5:.5 G5:.5 C6:1 B5:.5 A5:.5 G5:1",
        "D5:.5 G5:.5 B5:1 A5:.5 G5:.5 D5:1",
        "A5:1 G5:.5 F5:.5 E5:.5 F5:.5 A5:1",
        "G5:2 D5:.5 E5:.5 F5:.5 D5:.5",
        "E5:1.5 C5:.5 A4:1 C5:.5 E5:.5",
        "F5:1.5 A5:.5 C6:1 A5:1",
        "G5:1 E5:.5 C5:.5 E5:1 G5:1",
        "B5:1.5 A5:.5 G5:1 D5:1",
        "C6:1 B5:.5 A5:.5 E5:1 A5:1",
        "A5:.5 G5:.5 F5:1 C5:1 F5:1",
        "F5:1 E5:.5 D5:.5 A5:1.5 F5:.5",
        "G5:1.5 F5:.5 D5:.5 B4:.5 D5:1",
    ];

    public static int LoopFrames => Synth.Frames(Bars * BeatsPerBar * Beat);

    public static Mix Render()
    {
        var loop = LoopFrames;
        Mix full = new(loop + Synth.Frames(3.0)), lead = new(full.Frames), send = new(full.Frames);
        var kit = new DrumKit();

        // A bar rings on for less than one more bar, so bars two apart never touch the same samples: the even bars
        // are played in parallel, then the odd ones, and every sample still sums its parts in the same order.
        for (var parity = 0; parity < 2; parity++)
        {
            var first = parity;
            Parallel.For(0, Bars / 2, k => PlayBar(first + 2 * k, kit, full, lead, send));
        }

        Reverb.Echo(lead, Beat * 0.75, 0.35f, 0.28f);
        full.Add(lead, 1f);
        send.Add(lead, 0.5f);
        Reverb.AddTail(send, full, 0.62f, 0.45f, 0.5f);

        full.RemoveDc();
        var music = full.WrapInto(loop);
        music.SoftClip(1.4f);
        return music;
    }

    private static void PlayBar(int bar, DrumKit kit, Mix direct, Mix lead, Mix send)
    {
        var chord = Chord(ChordNames[bar]);
        var secondHalf = bar >= 8;

        // Pad: the chord held for the bar, softly.
        for (var n = 0; n < chord.Length; n++)
            Instruments.Pad(direct, send, At(bar, 0), Synth.Hz(chord[n]), BarSeconds - 0.05f, secondHalf ? 0.06f : 0.045f, -0.5f + 0.5f * n);

        // Plucks on the off-beats, the last one an octave up.
        for (var k = 0; k < 4; k++)
            for (var n = 0; n < chord.Length; n++)
                Instruments.Pluck(direct, send, At(bar, k + 0.5), Synth.Hz(chord[n] + (k == 3 ? 12 : 0)), 0.07f, 0.35f - 0.35f * n);

        // Bass: root, root, fifth, octave, fifth.
        var root = BassRoot(ChordNames[bar]);
        foreach (var (beat, length, step) in BassPattern)
            Instruments.Bass(direct, At(bar, beat), Synth.Hz(root + step), (float)(length * Beat), beat == 0 ? 0.5f : 0.4f);

        // The tune, doubled by a glockenspiel an octave up in the second half.
        var beatAt = 0.0;
        foreach (var (midi, beats) in ParseBar(Melody[bar]))
        {
            if (midi >= 0)
            {
                Instruments.Lead(lead, At(bar, beatAt), Synth.Hz(midi), (float)(beats * Beat) - 0.03f, 0.42f, 0.1f);
                if (secondHalf) Instruments.Glock(lead, At(bar, beatAt), Synth.Hz(midi + 12), 0.09f, -0.2f);
            }
            beatAt += beats;
        }
        if (Math.Abs(beatAt - BeatsPerBar) > 1e-6) throw new InvalidOperationException($"Melody bar {bar + 1} holds {beatAt} beats, not {BeatsPerBar}.");

        Drums(direct, send, kit, bar);
    }

    private static float BarSeconds => (float)(BeatsPerBar * Beat);

    private static readonly (double Beat, double Length, int Step)[] BassPattern =
        [(0, 1.25, 0), (1.5, 0.45, 0), (2, 0.9, 7), (3, 0.45, 12), (3.5, 0.45, 7)];

    private static void Drums(Mix mix, Mix send, DrumKit kit, int bar)
    {
        var fill = bar % 8 == 7;
        if (bar % 8 == 0) mix.Add(At(bar, 0), kit.Crash, 0.2f, 0.4f);

        mix.Add(At(bar, 0), kit.Kick, 0.8f);
        mix.Add(At(bar, 2), kit.Kick, 0.75f);
        if (!fill) mix.Add(At(bar, 2.5), kit.Kick, 0.55f);

        foreach (var beat in fill ? new[] { 1.0, 3.0, 3.25, 3.5 } : [1.0, 3.0])
        {
            var gain = beat > 3 ? 0.3f + 0.12f * (float)((beat - 3) * 4) : 0.42f;
            mix.Add(At(bar, beat), kit.Snare, gain, -0.05f);
            send.Add(At(bar, beat), kit.Snare, gain * 0.4f);
        }

        for (var e = 0; e < 8; e++)
        {
            var beat = e * 0.5;
            var open = e == 7 && bar % 2 == 1 && !fill;
            if (fill && beat >= 3) continue;
            if (open) mix.Add(At(bar, beat), kit.OpenHat, 0.12f, 0.3f);
            else mix.Add(At(bar, beat), kit.Hat, e % 2 == 1 ? 0.11f : 0.07f, 0.3f);
            // Soft sixteenth before each off-beat keeps it moving.
            if (e % 2 == 0 && !(fill && beat >= 2.5)) mix.Add(At(bar, beat + 0.25), kit.Hat, 0.035f, 0.35f);
        }
    }

    private static int At(int bar, double beat) => LeadIn + Synth.Frames((bar * BeatsPerBar + beat) * Beat);

    private static int[] Chord(string name) => name switch
    {
        "C" => [60, 64, 67],
        "G" => [59, 62, 67],
        "Am" => [60, 64, 69],
        "F" => [60, 65, 69],
        "Dm" => [62, 65, 69],
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Unknown chord."),
    };

    private static int BassRoot(string name) => name switch
    {
        "C" => 36,
        "G" => 43,
        "Am" => 45,
        "F" => 41,
        "Dm" => 38,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Unknown chord."),
    };

    /// <summary>Reads "E5:1 r:.5 F#4:.5" into (MIDI note or −1 for a rest, length in beats).</summary>
    internal static IEnumerable<(int Midi, double Beats)> ParseBar(string bar)
    {
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            var beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            yield return (parts[0] == "r" ? -1 : NoteNumber(parts[0]), beats);
        }
    }

    internal static int NoteNumber(string name)
    {
        var letter = "C D EF G A B".IndexOf(name[0]);
        if (letter < 0) throw new FormatException($"Bad note name '{name}'.");
        var i = 1;
        if (name[i] == '#') { letter++; i++; }
        else if (name[i] == 'b') { letter--; i++; }
        var octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + letter;
    }
}
