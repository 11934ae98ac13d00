/*
 * Turns the command line into one game run or one single task, and the outcome into the process
 * exit code. Options, paths and any input script are read first, so a mistake there ends the run
 * before a command or host starts. Exceptions of other types than those caught here leave Main
 * unhandled.
 */
using Blastyard.Desktop.Cli;
using Blastyard.Desktop.Hosting;
using Blastyard.Desktop.Input;
using Blastyard.Engine.Content;

namespace Blastyard.Desktop;

internal static class Program
{
    internal static int Main(string[] args)
    {
        DesktopOptions options;
        InputScript? script = null;
        try
        {
            options = CommandLine.Parse(args);
            // Help returns before the path check, so a bad path beside it still prints the usage
            // and gives 0.
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            CommandLine.CheckPaths(options);
            if (options.InputFile != null) script = InputScript.Load(options.InputFile);
        }
        catch (Exception e) when (e is CommandLineException or InputScriptException)
        {
            Console.Error.WriteLine($"Blastyard: {e.Message}");
            // Path and script errors print only their own message.
            if (e is CommandLineException and not PathOptionException) Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.CommandLine;
        }

        try
        {
            // Merging returns before the scene names are checked.
            if (options.MergeScene != null) return MergeSceneCommand.Run(options);
            HostSetup.CheckSceneNames(options);
            // The first option set wins: given both export and import, only the export runs.
            if (options.ExportLevel != null) return LevelCodeCommands.Export(options);
            if (options.ImportLevel != null) return LevelCodeCommands.Import(options);
            if (options.ProveDaily != null) return DailyCommand.Prove(options);
            DailyCommand.Prepare(options, window: !options.Headless);
            return options.Headless ? HeadlessHost.Run(options, script) : WindowHost.Run(options, script);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Blastyard: content error: {e.Message}");
            return ExitCodes.ContentError;
        }
        catch (SceneNotFoundException e)
        {
            // Shares the exit code of a bad option.
            Console.Error.WriteLine($"Blastyard: {e.Message}");
            return ExitCodes.CommandLine;
        }
    }
}
