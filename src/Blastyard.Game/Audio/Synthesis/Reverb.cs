namespace Blastyard.Game.Audio.Synthesis;

/// <summary>
/// A small room: parallel damped comb filters into all-pass diffusers, with slightly different delays per ear so
/// the tail is wide. Adds its wet sound to a mix.
/// </summary>
internal static class Reverb
{
    private static readonly int[] Combs = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPasses = [556, 441, 341];
    private const int Spread = 23;

    /// <param name="room">0 to 1: how long the tail rings.</param>
    /// <param name="damp">0 to 1: how quickly highs die away in the tail.</param>
    /// <param name="wet">How loud the tail is added.</param>
    public static void Apply(Mix mix, float room, float damp, float wet) => AddTail(mix, mix, room, damp, wet);

    /// <summary>Adds the room's answer to <paramref name="send"/> into <paramref name="target"/> (a reverb send).</summary>
    public static void AddTail(Mix send, Mix target, float room, float damp, float wet)
    {
        var input = new float[send.Frames];
        for (var i = 0; i < input.Length; i++) input[i] = (send.Left[i] + send.Right[i]) * 0.5f;
        float[] left = [], right = [];
        Parallel.Invoke(() => left = Tail(input, room, damp, 0), () => right = Tail(input, room, damp, Spread));
        var n = Math.Min(input.Length, target.Frames);
        for (var i = 0; i < n; i++)
        {
            target.Left[i] += left[i] * wet;
            target.Right[i] += right[i] * wet;
        }
    }

    private static float[] Tail(float[] input, float room, float damp, int spread)
    {
        var feedback = 0.7f + 0.28f * room;
        // The combs run side by side, each into its own buffer, and are summed in a fixed order.
        var combs = new float[Combs.Length][];
        Parallel.For(0, Combs.Length, c => combs[c] = Comb(input, Combs[c] + spread, feedback, damp));
        var output = combs[0];
        for (var c = 1; c < combs.Length; c++)
        {
            var comb = combs[c];
            for (var i = 0; i < output.Length; i++) output[i] += comb[i];
        }
        foreach (var length in AllPasses)
        {
            var line = new float[length + spread];
            var at = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var buffered = line[at];
                var x = output[i];
                line[at] = x + buffered * 0.5f;
                output[i] = buffered - x;
                if (++at == line.Length) at = 0;
            }
        }
        return output;
    }

    private static float[] Comb(float[] input, int length, float feedback, float damp)
    {
        var output = new float[input.Length];
        var line = new float[length];
        var store = 0f;
        var at = 0;
        for (var i = 0; i < input.Length; i++)
        {
            var y = line[at];
            store = y * (1f - damp) + store * damp;
            line[at] = input[i] * 0.03f + store * feedback;
            output[i] = y;
            if (++at == length) at = 0;
        }
        return output;
    }

    /// <summary>A plain echo: repeats the sound after a delay, each repeat softer and duller.</summary>
    public static void Echo(Mix mix, double delaySeconds, float feedback, float wet, float pingPong = 0.6f)
    {
        var d = Synth.Frames(delaySeconds);
        var lineL = new float[d];
        var lineR = new float[d];
        var lowL = 0f;
        var lowR = 0f;
        var at = 0;
        for (var i = 0; i < mix.Frames; i++)
        {
            var l = lineL[at];
            var r = lineR[at];
            lowL += 0.35f * (l - lowL);
            lowR += 0.35f * (r - lowR);
            var inL = mix.Left[i];
            var inR = mix.Right[i];
            // Repeats cross from ear to ear.
            lineL[at] = inL + lowR * feedback * pingPong + lowL * feedback * (1f - pingPong);
            lineR[at] = inR + lowL * feedback * pingPong + lowR * feedback * (1f - pingPong);
            mix.Left[i] = inL + l * wet;
            mix.Right[i] = inR + r * wet;
            if (++at == d) at = 0;
        }
    }
}
