using System.Numerics;

namespace Blastyard.Engine.Fracture;

public static partial class BuildingGenerator
{
    /// <summary>
    /// Rings of curved wall, each of <see cref="BuildingDescription.Segments"/> pieces set round the axis, every other
    /// ring turned by half a piece like courses of brick; the radius narrows towards <see cref="BuildingDescription.Taper"/>
    /// at the top, and the top course of every storey is a band in the accent colour.
    /// </summary>
    private static (float StoreyHeight, int Reach) BuildRound(PieceBuilder b)
    {
        var d = b.D;
        var height = d.Floors * d.FloorHeight;
        var rings = Math.Max(1, (int)MathF.Round(height / d.CourseHeight));
        var ringH = height / rings;
        var perStorey = Math.Max(1, (int)MathF.Round(d.FloorHeight / ringH));
        var n = d.Segments;
        var t = d.WallThickness;
        for (var r = 0; r < rings; r++)
        {
            var along = rings == 1 ? 0f : r / (float)(rings - 1);
            var outer = d.Radius * (1f + (d.Taper - 1f) * along);
            var mid = outer - t * 0.5f;
            // Pieces meet at the middle of the wall, a little short so that neighbours never overlap once loose.
            var length = 2f * mid * MathF.Sin(MathF.PI / n) * 0.97f;
            var turn = r % 2 * MathF.PI / n;
            var color = r % perStorey == perStorey - 1 ? d.AccentColor : d.WallColor;
            for (var s = 0; s < n; s++)
            {
                var a = turn + s * 2f * MathF.PI / n;
                var center = new Vector3(mid * MathF.Cos(a), (r + 0.5f) * ringH, mid * MathF.Sin(a));
                var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -(a + MathF.PI * 0.5f));
                b.Piece("Ring", center, new Vector3(length, ringH, t), color, rotation);
            }
        }
        // Bonded rings rest each stone on two below: one stone past a gap, and no further.
        return (d.FloorHeight, 1);
    }
}
