namespace Blastyard.Engine.Audio.Loudness;

/// <summary>A second-order filter section (a0 normalised to 1), run in double so long clips do not drift.</summary>
public struct Biquad
{
    public Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        B0 = b0;
        B1 = b1;
        B2 = b2;
        A1 = a1;
        A2 = a2;
    }

    public double B0 { get; }
    public double B1 { get; }
    public double B2 { get; }
    public double A1 { get; }
    public double A2 { get; }

    private double _z1, _z2;

    /// <summary>Filters one sample (transposed direct form II).</summary>
    public double Next(double x)
    {
        var y = B0 * x + _z1;
        _z1 = B1 * x - A1 * y + _z2;
        _z2 = B2 * x - A2 * y;
        return y;
    }

    public override readonly string ToString() => $"b=[{B0}, {B1}, {B2}] a=[1, {A1}, {A2}]";
}
