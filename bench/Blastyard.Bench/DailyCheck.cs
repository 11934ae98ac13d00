using Blastyard.Game.Build.Daily;

namespace Blastyard.Bench;

/// <summary>
/// <c>levels --daily DATE</c>: proves the building of the day of a date as the game does, printing every layout the
/// search played and then the proof (candidate, layouts, marks and its bombs), and replays the proof in a fresh
/// program.
/// </summary>
internal static class DailyCheck
{
    public static int Run(string text)
    {
        if (!DailyStore.TryParse(text, out var date))
        {
            Console.Error.WriteLine($"levels --daily needs a date as YYYY-MM-DD, not '{text}'");
            return 2;
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (proof, scene) = DailyProver.Prove(date, line => Console.WriteLine("  " + line));
        var seconds = watch.Elapsed.TotalSeconds;
        using var player = DailyProver.Load(scene);
        player.StartGame();
        var again = player.Play(proof.Solution);
        Console.WriteLine($"DAILY {DailyStore.Text(date)}: candidate {proof.Candidate}, {proof.Layouts} layouts in {seconds:0.0} s, {proof.Marks} of 5 marks, " +
            $"pieces {player.Building?.IndexedFragments.Count ?? 0}, replayed {again.Stars} stars (share {again.Share:0.###})");
        foreach (var step in proof.Solution.Steps.Where(s => s.BombType >= 0))
            Console.WriteLine(FormattableString.Invariant($"  bomb {step.BombType} at [{step.Target.X:0.##}, {step.Target.Y:0.##}, {step.Target.Z:0.##}]"));
        return again.Stars == 3 ? 0 : 1;
    }
}
