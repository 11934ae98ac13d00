namespace Blastyard.Desktop.Tests.Support;

/// <summary>The program run in this process, as a shell would run it: its exit code and what it printed.</summary>
internal static class ProgramRun
{
    public static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var err = new StringWriter();
        var output = new StringWriter();
        var (oldErr, oldOut) = (Console.Error, Console.Out);
        Console.SetError(err);
        Console.SetOut(output);
        try
        {
            return (Program.Main(args), output.ToString(), err.ToString());
        }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
    }
}
