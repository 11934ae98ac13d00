namespace Blastyard.Desktop.Cli;

/// <summary>What the player (or a script) asked for on the command line.</summary>
internal sealed record DesktopOptions
{
    public string? DataDirectory { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotFile { get; init; }
    public bool Mute { get; init; }
    public string? Scene { get; init; }
    /// <summary>Build mode at start: a level's name to start from its buildings, "" for an empty lot, null for no build mode.</summary>
    public string? Build { get; init; }
    public string? InputFile { get; init; }
    public string? DumpUiFile { get; init; }
    public string? ContentDirectory { get; init; }
    public bool Watch { get; init; }
    public string? MergeScene { get; init; }
    public string? OutFile { get; init; }
    public DateOnly? Daily { get; init; }
    public DateOnly? ProveDaily { get; init; }
    public int? ExportLevel { get; init; }
    public string? ImportLevel { get; init; }
    public bool Debug { get; init; }
    /// <summary>Draw everything every frame instead of starting each from the still picture (to compare the two).</summary>
    public bool NoStillPicture { get; init; }
    /// <summary>Read the mouse buttons from the window library once a frame, not the platform's own events (to see what the reader saves).</summary>
    public bool NoButtonReader { get; init; }
    public bool Help { get; init; }
}
