/*
 * Turns marked-up label text into styled runs in one left-to-right scan, or into bare text. Parse
 * has TryTag split each candidate tag into name, value and closing flag, then decides itself
 * whether the tag is usable; TryParseSize reads size values. Plain reuses Parse, so both agree on
 * what counts as a tag. Malformed markup comes out as text instead of throwing.
 */
using System.Globalization;
using System.Text;
using Blastyard.Engine.Core;

namespace Blastyard.Engine.Text;

/// <summary>
/// Reads the markup of text labels: &lt;size=75%&gt; (relative to the label's size), &lt;size=40&gt; (absolute),
/// &lt;b&gt;, &lt;color=#RRGGBB&gt; and their closing tags. Anything that is not a well-formed known tag is text.
/// </summary>
public static class RichText
{
    /// <summary>Splits marked-up text into runs; adjacent text with the same style forms one run.</summary>
    public static List<TextRun> Parse(string? text, float baseSize, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        // One stack per kind of tag, so tags may close out of order: a bold can end while a size
        // opened after it stays in force. Each entry is the style to go back to; a null colour is
        // the label's own.
        var sizes = new Stack<float>();
        var bolds = new Stack<bool>();
        var colors = new Stack<Color?>();
        float size = baseSize;
        var bold = baseBold;
        Color? color = null;
        var sb = new StringBuilder();

        // Must run before a style variable changes, since the buffered text belongs to the old
        // style. An empty buffer adds no run.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), size, bold, color));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var name, out var value, out var closing, out var end))
            {
                var known = true;
                switch (name)
                {
                    case "size" when !closing && TryParseSize(value, size, baseSize, out var newSize):
                        Flush(); sizes.Push(size); size = newSize; break;
                    case "size" when closing && sizes.Count > 0:
                        Flush(); size = sizes.Pop(); break;
                    case "b" when !closing && value == null:
                        Flush(); bolds.Push(bold); bold = true; break;
                    case "b" when closing && bolds.Count > 0:
                        Flush(); bold = bolds.Pop(); break;
                    case "color" when !closing && value != null && Color.TryParseHex(value, out var c):
                        Flush(); colors.Push(color); color = c; break;
                    case "color" when closing && colors.Count > 0:
                        Flush(); color = colors.Pop(); break;
                    // A closing tag with nothing open, a bad value or an unknown name lands here
                    // and stays as text.
                    default:
                        known = false; break;
                }
                if (known)
                {
                    i = end;
                    continue;
                }
            }
            // After a rejected tag only its '<' is taken as text, so a valid tag that begins
            // before the same '>' is still found.
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text a player reads: tags removed.</summary>
    public static string Plain(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (!text.Contains('<')) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var run in Parse(text, 1f)) sb.Append(run.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Succeeds for any non-empty name, known or not; end is then the index just past the '&gt;'.
    /// </summary>
    private static bool TryTag(string s, int start, out string name, out string? value, out bool closing, out int end)
    {
        name = "";
        value = null;
        closing = false;
        end = s.IndexOf('>', start + 1);
        if (end < 0) return false;
        var inner = s.Substring(start + 1, end - start - 1).Trim();
        end++;
        if (inner.Length == 0) return false;
        if (inner[0] == '/')
        {
            closing = true;
            inner = inner[1..].Trim();
        }
        var eq = inner.IndexOf('=');
        if (eq >= 0)
        {
            if (closing) return false;
            value = inner[(eq + 1)..].Trim().Trim('"', '\'');
            inner = inner[..eq].Trim();
        }
        name = inner.ToLowerInvariant();
        return name.Length > 0;
    }

    private static bool TryParseSize(string? value, float current, float baseSize, out float size)
    {
        size = current;
        if (string.IsNullOrEmpty(value)) return false;
        if (value.EndsWith('%'))
        {
            if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || pct < 0) return false;
            // Percentages refer to the label's size, not the enclosing tag's: with a base of 40,
            // 75% gives 30 even inside another size tag.
            size = baseSize * pct / 100f;
            return true;
        }
        var v = value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var abs) || abs < 0) return false;
        size = abs;
        return true;
    }
}
