namespace Blastyard.Desktop.Tests.Support;

/// <summary>
/// Window tests written against the upright 540×960 window: the window they ask for is saved in the run's data
/// folder, as a player's last window would be, so the game opens it instead of its landscape first window.
/// </summary>
internal static class UprightWindow
{
    public const int Width = 540, Height = 960;

    /// <summary>Saves a 540×960 window in the data folder the arguments name, unless one is saved there already.</summary>
    public static void SeedFor(IReadOnlyList<string> args)
    {
        var at = args.ToList().IndexOf("--data-dir");
        if (at < 0 || at + 1 >= args.Count) return;
        var dir = args[at + 1];
        var file = Path.Combine(dir, "window.json");
        if (File.Exists(file)) return;
        Directory.CreateDirectory(dir);
        File.WriteAllText(file, $"{{ \"width\": {Width}, \"height\": {Height} }}\n");
    }
}
