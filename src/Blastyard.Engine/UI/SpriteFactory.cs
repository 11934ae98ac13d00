using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>Makes the pixel sprites the UI needs at start-up (soft glows and gradients the vector shapes cannot draw).</summary>
public static class SpriteFactory
{
    /// <summary>A white disc that fades to transparent at its rim, for glows behind stars and rewards.</summary>
    public static Sprite RadialGlow(string name, int size = 128)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            var a = Math.Clamp(1f - d, 0f, 1f);
            a *= a;
            Put(px, (y * size + x) * 4, Color.White, a);
        }
        return new Sprite(name, size, size, px);
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> (screen backdrops, shades).</summary>
    public static Sprite VerticalGradient(string name, Color top, Color bottom, int height = 64)
    {
        const int width = 4;
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var col = Color.Lerp(top, bottom, height == 1 ? 0 : y / (float)(height - 1));
            for (var x = 0; x < width; x++) Put(px, (y * width + x) * 4, col, col.A);
        }
        return new Sprite(name, width, height, px);
    }

    private static void Put(byte[] px, int i, Color c, float a)
    {
        px[i] = ToByte(c.R);
        px[i + 1] = ToByte(c.G);
        px[i + 2] = ToByte(c.B);
        px[i + 3] = ToByte(a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
