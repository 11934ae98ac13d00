/*
 * Carries saved levels out of the data folder and into it without running a game. Both methods
 * make an engine on a manual clock, open the saved levels under that engine's data directory and
 * leave the conversion to LevelExchange. Content trouble ends in ContentError and a failed write
 * in OutputNotWritten, each after one line on standard error; other exceptions pass to the caller.
 */
using System.Globalization;
using Blastyard.Desktop.Hosting;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Persistence;
using Blastyard.Game.Build;
using Blastyard.Game.Build.Sharing;

namespace Blastyard.Desktop.Cli;

/// <summary>
/// <c>--export-level N --out FILE</c> and <c>--import-level FILE</c>: a saved level out as a code, and a code or a
/// level file in as a new saved level, in the data folder's "Levels"; no game runs.
/// </summary>
internal static class LevelCodeCommands
{
    /// <summary>
    /// Reads ExportLevel and OutFile without a null check, so both must be set before the call.
    /// Levels are found by name alone: 3 looks for "My level 3", formatted the same in every
    /// culture.
    /// </summary>
    public static int Export(DesktopOptions options)
    {
        using var engine = HostSetup.CreateEngine(options, new ManualClock(), multithreadedPhysics: false);
        var saved = new SavedLevels(engine.Options.DataDirectory!);
        var number = options.ExportLevel!.Value;
        var name = string.Create(CultureInfo.InvariantCulture, $"My level {number}");
        var failures = new List<ContentException>();
        var level = saved.Load(engine, failures).FirstOrDefault(l => l.Name == name);
        if (level == null)
        {
            // An unreadable level is absent from the loaded list just as a missing one is;
            // matching the failures by file name tells the two apart, so the message can give the
            // real reason.
            var broken = failures.FirstOrDefault(f => SavedLevels.NameOf(f.File) == name);
            Console.Error.WriteLine(broken != null
                ? $"Blastyard: --export-level {number}: {name} cannot be read: {broken.Message}"
                : $"Blastyard: --export-level {number}: there is no {name} in {saved.Folder}");
            return ExitCodes.ContentError;
        }
        string code;
        try
        {
            // The whole code is made before the output is touched, so a level that cannot be
            // exported leaves an existing file as it was.
            code = LevelExchange.Export(level);
        }
        catch (Exception e) when (e is LevelCodeException or ContentException)
        {
            Console.Error.WriteLine($"Blastyard: --export-level {number}: {e.Message}");
            return ExitCodes.ContentError;
        }
        try
        {
            // The line break goes into the file only; the length reported below counts the code
            // without it.
            AtomicFile.WriteAllText(options.OutFile!, code + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Blastyard: --out: cannot write '{options.OutFile}': {e.Message}");
            return ExitCodes.OutputNotWritten;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Blastyard: {name} written to {options.OutFile} as a level code of {code.Length:N0} characters"));
        return ExitCodes.Ok;
    }

    public static int Import(DesktopOptions options)
    {
        using var engine = HostSetup.CreateEngine(options, new ManualClock(), multithreadedPhysics: false);
        var saved = new SavedLevels(engine.Options.DataDirectory!);
        try
        {
            // The exception's type picks the exit code: LevelCodeException means the input was
            // refused, an I/O or permission error that the level was not stored.
            var file = LevelExchange.ImportFile(engine, saved, options.ImportLevel!);
            Console.WriteLine($"Blastyard: {Path.GetFileName(options.ImportLevel)} added as {SavedLevels.NameOf(file)} ({file})");
            return ExitCodes.Ok;
        }
        catch (LevelCodeException e)
        {
            Console.Error.WriteLine($"Blastyard: --import-level: {e.Message}");
            return ExitCodes.ContentError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Blastyard: --import-level: the level could not be saved: {e.Message}");
            return ExitCodes.OutputNotWritten;
        }
    }
}
