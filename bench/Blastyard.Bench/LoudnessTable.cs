using System.Globalization;
using Blastyard.Engine.Audio.Loudness;
using Blastyard.Game.Audio.Synthesis;

namespace Blastyard.Bench;

/// <summary>
/// The loudness of every clip of the sound bank: its loudest 400 ms (K-weighted, in LUFS), its peak, and how far the
/// explosion stands above it. Not a timing; it prints the figures the sound balance is checked against.
/// </summary>
internal static class LoudnessTable
{
    public static int Run(string[] args)
    {
        _ = args;
        var inv = CultureInfo.InvariantCulture;
        var rows = GameSounds.Names.Select(name =>
        {
            var clip = GameSounds.Create(name);
            return (Name: name, clip.Channels, clip.Length, Lufs: LoudnessMeter.LoudestWindow(clip), Peak: clip.Samples.Max(MathF.Abs));
        }).ToList();
        var explosion = rows.Single(r => r.Name == "Explosion").Lufs;
        Console.WriteLine("loudness: each clip's loudest 400 ms, K-weighted (a mono clip counted on both speakers)");
        Console.WriteLine($"  {"clip",-16} {"ch",2} {"length",7} {"LUFS",7} {"peak",6} {"under the explosion",20}");
        foreach (var r in rows)
            Console.WriteLine(string.Format(inv, $"  {r.Name,-16} {r.Channels,2} {r.Length,6:0.00}s {r.Lufs,7:0.0} {r.Peak,6:0.00} {explosion - r.Lufs,17:0.0} LU"));
        Console.WriteLine(string.Format(inv, $"RESULT loudness explosion_lufs={explosion:0.0} " + string.Join(" ", rows.Select(r => $"{r.Name}={r.Lufs:0.0}"))));
        return 0;
    }
}
