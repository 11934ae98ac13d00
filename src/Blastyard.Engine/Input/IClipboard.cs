namespace Blastyard.Engine.Input;

/// <summary>The system's clipboard of text, as the host reaches it (main thread only).</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}
