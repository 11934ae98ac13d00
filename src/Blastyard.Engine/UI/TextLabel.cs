using Blastyard.Engine.Core;
using Blastyard.Engine.Text;

namespace Blastyard.Engine.UI;

/// <summary>
/// Draws text in its object's rect with the game font. The text may carry size, bold and colour tags
/// ("&lt;size=75%&gt;x&lt;/size&gt;3"); <see cref="PlainText"/> is what the player reads.
/// </summary>
public sealed class TextLabel : Graphic
{
    public string Text = "";

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize = 36;

    public TextAlignment Alignment = TextAlignment.Center;

    public bool Bold;

    /// <summary>Shrink the text (down to <see cref="MinFontSize"/>) until it fits the rect.</summary>
    public bool AutoFit;

    public float MinFontSize = 12;

    /// <summary>Break lines at spaces to stay inside the rect's width.</summary>
    public bool WordWrap = true;

    /// <summary>A dark rim around the letters, in canvas units (0 for none); titles on busy backgrounds use it.</summary>
    public float OutlineWidth;

    public Color OutlineColor = new(0.08f, 0.08f, 0.12f, 0.9f);

    /// <summary>A drop shadow offset downwards by this many canvas units (0 for none).</summary>
    public float ShadowOffset;

    public Color ShadowColor = new(0, 0, 0, 0.45f);

    public TextLabel() => RaycastTarget = false;

    /// <summary>The text without its tags.</summary>
    public string PlainText => RichText.Plain(Text);

    /// <summary>The styled runs at a given base size (the renderer passes the auto-fitted one).</summary>
    public List<TextRun> Runs(float baseSize) => RichText.Parse(Text, baseSize, Bold);
}
