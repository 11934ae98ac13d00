/*
 * Lays out and draws text labels made of runs that can differ in size, weight and colour.
 * DrawLabel has LayoutText cut the runs into tokens, which Append gathers into lines and
 * FinishLine closes, and repeats this at smaller sizes while an auto-fit label overflows. It then
 * aligns the block in its rectangle and paints each piece as shadow, outline and face. Measuring
 * and drawing share the same fonts and Spacing, so changing one side alone would misplace the
 * text.
 */
using System.Numerics;
using System.Text;
using Blastyard.Engine.Text;
using Blastyard.Engine.UI;
using Raylib_cs;
using EColor = Blastyard.Engine.Core.Color;

namespace Blastyard.Desktop.UI;

public sealed partial class UiRenderer
{
    private const float LineSpacing = 1.12f;
    /// <summary>
    /// Share of the font size used to line up baselines: a size 10 piece in a size 20 line moves
    /// down by (20 - 10) * 0.78 = 7.8.
    /// </summary>
    private const float Ascent = 0.78f;

    /// <summary>
    /// A null Color means the piece takes the label's own colour.
    /// </summary>
    private readonly record struct Piece(string Text, float Size, bool Bold, EColor? Color, float Width);

    /// <summary>
    /// Width is the sum of the pieces' widths and Size the largest piece size; Append and
    /// FinishLine keep both in step with Pieces.
    /// </summary>
    private sealed class Line
    {
        public readonly List<Piece> Pieces = new();
        public float Width;
        public float Size;
    }

    private void DrawLabel(TextLabel label, UiRect r, float alpha)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var size = MathF.Max(1, label.FontSize);
        var lines = LayoutText(label, size, r.Width);
        if (label.AutoFit)
        {
            // Each pass takes 8% off, such as 20 to 18.4, and lays out again because smaller words
            // wrap elsewhere. At MinFontSize the loop ends even if the text still overflows.
            while (size > label.MinFontSize && !Fits(lines, r))
            {
                size = MathF.Max(label.MinFontSize, size * 0.92f);
                lines = LayoutText(label, size, r.Width);
            }
        }

        var total = 0f;
        foreach (var l in lines) total += l.Size * LineSpacing;
        // The last line has no gap below it: two lines of size 20 take 44.8 - 2.4 = 42.4. Fits
        // computes the height the same way, so change both together.
        if (lines.Count > 0) total -= lines[^1].Size * (LineSpacing - 1);
        var (hAlign, vAlign) = Split(label.Alignment);
        var y = vAlign switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.YMax - total };

        var baseColor = label.Color * label.StateTint;
        baseColor = baseColor with { A = baseColor.A * alpha };
        if (baseColor.A <= 0.001f) return;
        // Dividing by the label's own alpha keeps translucent text from thinning its outline. With
        // an opaque outline, text alpha 0.5, alpha 0.8 and no tint, baseColor.A is 0.4 and the
        // outline gets 0.8 * 0.4 / 0.4 = 0.8.
        var outline = label.OutlineColor with { A = label.OutlineColor.A * alpha * baseColor.A / MathF.Max(0.001f, label.Color.A * alpha) };
        var shadow = label.ShadowColor with { A = label.ShadowColor.A * baseColor.A };

        foreach (var line in lines)
        {
            var x = hAlign switch { 0 => r.X, 1 => r.X + (r.Width - line.Width) / 2, _ => r.XMax - line.Width };
            foreach (var p in line.Pieces)
            {
                var font = p.Bold ? _bold : _regular;
                var pos = new Vector2(x, y + (line.Size - p.Size) * Ascent);
                var spacing = Spacing(p.Size);
                // A run's colour replaces the tinted label colour but still fades with its alpha.
                var color = p.Color is { } pc ? pc with { A = pc.A * baseColor.A } : baseColor;
                if (label.ShadowOffset > 0)
                    Raylib.DrawTextEx(font, p.Text, pos + new Vector2(label.ShadowOffset * 0.4f, label.ShadowOffset), p.Size, spacing, ToRay(shadow));
                if (label.OutlineWidth > 0)
                {
                    var w = label.OutlineWidth;
                    var oc = ToRay(outline);
                    // Eight copies, 45 degrees apart, form the outline; the face is drawn
                    // afterwards to cover their middle.
                    for (var k = 0; k < 8; k++)
                    {
                        var a = k * MathF.PI / 4;
                        Raylib.DrawTextEx(font, p.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, p.Size, spacing, oc);
                    }
                }
                Raylib.DrawTextEx(font, p.Text, pos, p.Size, spacing, ToRay(color));
                x += p.Width;
            }
            y += line.Size * LineSpacing;
        }
    }

    private static bool Fits(List<Line> lines, UiRect r)
    {
        var h = 0f;
        foreach (var l in lines)
        {
            // Half a unit of slack, here and for the height, keeps rounding from causing another
            // shrink.
            if (l.Width > r.Width + 0.5f) return false;
            h += l.Size * LineSpacing;
        }
        if (lines.Count > 0) h -= lines[^1].Size * (LineSpacing - 1);
        return h <= r.Height + 0.5f;
    }

    private static float Spacing(float size) => size * 0.01f;

    private float Measure(string text, float size, bool bold) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(bold ? _bold : _regular, text, size, Spacing(size)).X;

    /// <summary>
    /// Returns at least one line, even for no runs, and each line has passed through FinishLine.
    /// </summary>
    private List<Line> LayoutText(TextLabel label, float baseSize, float maxWidth)
    {
        var lines = new List<Line>();
        var line = new Line();
        lines.Add(line);
        var wrap = label.WordWrap && maxWidth > 0;
        foreach (var run in label.Runs(baseSize))
        {
            foreach (var token in Tokens(run.Text))
            {
                if (token == "\n")
                {
                    FinishLine(line, baseSize);
                    line = new Line();
                    lines.Add(line);
                    continue;
                }
                var t = token;
                var w = Measure(t, run.Size, run.Bold);
                // The token is measured without its trailing spaces, so a word that fits is not
                // pushed down by the space after it. The first piece of a line is never wrapped,
                // so a word wider than the box sticks out instead of looping.
                if (wrap && line.Pieces.Count > 0 && line.Width + Measure(t.TrimEnd(), run.Size, run.Bold) > maxWidth)
                {
                    FinishLine(line, baseSize);
                    line = new Line();
                    lines.Add(line);
                    t = t.TrimStart();
                    // A token of spaces alone vanishes at a wrap, and the new line waits for the
                    // next token.
                    if (t.Length == 0) continue;
                    w = Measure(t, run.Size, run.Bold);
                }
                Append(line, new Piece(t, run.Size, run.Bold, run.Color, w));
            }
        }
        FinishLine(line, baseSize);
        return lines;
    }

    private void Append(Line line, Piece p)
    {
        if (line.Pieces.Count > 0)
        {
            var last = line.Pieces[^1];
            // Neighbours of one style become one piece and are measured again as a whole, since
            // the spacing between their glyphs is missing from the two separate widths.
            if (last.Size == p.Size && last.Bold == p.Bold && last.Color == p.Color)
            {
                var text = last.Text + p.Text;
                line.Width -= last.Width;
                var merged = new Piece(text, p.Size, p.Bold, p.Color, Measure(text, p.Size, p.Bold));
                line.Pieces[^1] = merged;
                line.Width += merged.Width;
                line.Size = MathF.Max(line.Size, p.Size);
                return;
            }
        }
        line.Pieces.Add(p);
        line.Width += p.Width;
        line.Size = MathF.Max(line.Size, p.Size);
    }

    private void FinishLine(Line line, float baseSize)
    {
        // Trailing spaces do not count towards alignment.
        if (line.Pieces.Count > 0)
        {
            var last = line.Pieces[^1];
            var trimmed = last.Text.TrimEnd();
            if (trimmed.Length != last.Text.Length)
            {
                line.Width -= last.Width;
                var w = Measure(trimmed, last.Size, last.Bold);
                line.Pieces[^1] = last with { Text = trimmed, Width = w };
                line.Width += w;
            }
        }
        // A line without pieces, such as one between two line breaks, still takes up the base size
        // in height.
        if (line.Size <= 0) line.Size = baseSize;
    }

    /// <summary>Words with their trailing spaces, and line breaks as their own tokens.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        // Joined together, the tokens give back the text: "ab  cd\ne" yields "ab  ", "cd", "\n"
        // and "e". Spaces at the start form a token of their own.
        var sb = new StringBuilder();
        var inSpaces = false;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                if (sb.Length > 0) yield return sb.ToString();
                sb.Clear();
                inSpaces = false;
                yield return "\n";
                continue;
            }
            if (ch == ' ') inSpaces = true;
            else if (inSpaces)
            {
                yield return sb.ToString();
                sb.Clear();
                inSpaces = false;
            }
            sb.Append(ch);
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    /// <summary>
    /// H runs 0 left, 1 centre, 2 right and V runs 0 top, 1 middle, 2 bottom, as DrawLabel's
    /// switches expect; a value not listed falls to bottom right.
    /// </summary>
    private static (int H, int V) Split(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => (0, 0),
        TextAlignment.Top => (1, 0),
        TextAlignment.TopRight => (2, 0),
        TextAlignment.Left => (0, 1),
        TextAlignment.Center => (1, 1),
        TextAlignment.Right => (2, 1),
        TextAlignment.BottomLeft => (0, 2),
        TextAlignment.Bottom => (1, 2),
        _ => (2, 2),
    };
}
