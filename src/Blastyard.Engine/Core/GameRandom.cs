using System.Numerics;

namespace Blastyard.Engine.Core;

/// <summary>
/// A stream of random numbers for one use. Every use has a stream of its own (<see cref="GameEngine.RandomFor"/>, or
/// one made from what the draw is about with <see cref="At"/>), so how often one use draws never moves what another
/// gets: a sound's pitch drawn only while sound is on must not change where a cluster bomb's small bombs land.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float in [min, max] (both ends included, as designers expect of a range).</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>An integer in [min, max) (the upper end excluded).</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>The stream for <paramref name="use"/> under <paramref name="seed"/>: the same numbers in every process.</summary>
    public static GameRandom For(int seed, string use) => new(Mix(seed, Hash(use)));

    /// <summary>
    /// A stream that depends only on <paramref name="use"/> and the exact point: the same point gives the same numbers
    /// whatever happened before, in every run.
    /// </summary>
    public static GameRandom At(Vector3 point, string use)
    {
        var h = Hash(use);
        h = Mix(h, BitConverter.SingleToInt32Bits(point.X));
        h = Mix(h, BitConverter.SingleToInt32Bits(point.Y));
        return new GameRandom(Mix(h, BitConverter.SingleToInt32Bits(point.Z)));
    }

    // String.GetHashCode differs from process to process; this does not.
    private static int Hash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text) h = (h ^ c) * 16777619u;
        return (int)h;
    }

    private static int Mix(int a, int b)
    {
        var h = (uint)a * 0x9E3779B1u ^ (uint)b;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (int)h;
    }
}
