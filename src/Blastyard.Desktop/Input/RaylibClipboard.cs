using Blastyard.Engine.Input;
using Raylib_cs;

namespace Blastyard.Desktop.Input;

/// <summary>The desktop's clipboard through the window library (needs the window open).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
