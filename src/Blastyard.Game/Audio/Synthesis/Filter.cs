/*
 * Splits a signal into low, band and high parts, one sample per call. Low, Band and High share Run
 * and its two state values, so each signal needs its own instance, called once per sample in
 * order.
 */
namespace Blastyard.Game.Audio.Synthesis;

/// <summary>A resonant state-variable filter whose cutoff may move every sample without blowing up.</summary>
internal struct Filter
{
    private float _ic1;
    private float _ic2;
    private float _cutoff;
    private float _q;
    private float _a1, _a2, _a3, _k;

    public float Low(float x, float cutoffHz, float q = 0.707f)
    {
        Run(x, cutoffHz, q, out var low, out _, out _);
        return low;
    }

    public float Band(float x, float cutoffHz, float q = 0.707f)
    {
        Run(x, cutoffHz, q, out _, out var band, out _);
        return band;
    }

    public float High(float x, float cutoffHz, float q = 0.707f)
    {
        Run(x, cutoffHz, q, out _, out _, out var high);
        return high;
    }

    private void Run(float x, float cutoffHz, float q, out float low, out float band, out float high)
    {
        // Coefficients follow the cutoff in 1% steps: inaudible, and it keeps sweeps cheap.
        if (MathF.Abs(cutoffHz - _cutoff) > _cutoff * 0.01f || q != _q)
        {
            // With 1000 Hz stored, 1009 Hz keeps the old coefficients and 1011 Hz recomputes them.
            _cutoff = cutoffHz;
            _q = q;
            // The upper limit stays below half the sample rate, where the tangent would run off to
            // infinity.
            var fc = Math.Clamp(cutoffHz, 10f, Synth.Rate * 0.45f);
            var g = MathF.Tan(MathF.PI * fc / Synth.Rate);
            _k = 1f / q;
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        low = v2;
        band = v1;
        // What is left of the input, so that low + _k * band + high equals x.
        high = x - _k * v1 - v2;
    }
}
