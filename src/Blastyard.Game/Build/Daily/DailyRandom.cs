namespace Blastyard.Game.Build.Daily;

/// <summary>
/// The building of the day's own numbers: integer arithmetic only (a 64-bit mix of the seed), so a date gives the
/// same building on every machine and every version of the runtime, whatever its own random numbers do.
/// </summary>
public sealed class DailyRandom(ulong seed)
{
    private ulong _state = seed;

    /// <summary>A whole number from <paramref name="min"/> up to <paramref name="max"/>, both included.</summary>
    public int Range(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), $"{max} is below {min}");
        return min + (int)(Next() % (ulong)(max - min + 1));
    }

    /// <summary>True <paramref name="inHundred"/> times in a hundred.</summary>
    public bool Chance(int inHundred) => Range(0, 99) < inHundred;

    /// <summary>One of <paramref name="choices"/>.</summary>
    public T Pick<T>(IReadOnlyList<T> choices) => choices[Range(0, choices.Count - 1)];

    private ulong Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        var z = _state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
