/*
 * Stores clips in a throwaway folder and loads them back, to show when the cache returns a clip,
 * when it returns null and when it also warns. A missing file or another key is an ordinary miss
 * without a warning, while a damaged file or a folder that cannot be made is reported through the
 * callback and does not throw. xUnit builds a new instance for each case, so each has its own
 * folder and warning list.
 */
using Blastyard.Engine.Audio;
using Blastyard.Game.Audio.Synthesis;

namespace Blastyard.Game.Tests.Audio.Synthesis;

public sealed class SoundCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"blastyard-sounds-{Guid.NewGuid():N}");
    private readonly List<string> _warnings = new();
    private readonly SoundCache _cache;

    /// <summary>
    /// The lock keeps the list whole if the cache reports from another thread.
    /// </summary>
    public SoundCacheTests() => _cache = new SoundCache(_dir, w => { lock (_warnings) _warnings.Add(w); });

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The samples are computed from the index alone, so every call gives an equal clip: 2000
    /// values, or 1000 stereo frames.
    /// </summary>
    private static AudioClip Clip(string name = "Boom") =>
        new(name, Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray(), 22050, channels: 2);

    [Fact]
    public void Store_ThenLoad_GivesTheSameClipBack()
    {
        var clip = Clip();
        var key = SoundCache.BuildKey("Boom");

        // Nothing is stored yet; the empty warning list at the end covers this miss too.
        Assert.Null(_cache.Load("Boom", key));
        _cache.Store(clip, key);
        var back = _cache.Load("Boom", key);

        Assert.NotNull(back);
        Assert.Equal(("Boom", 22050, 2), (back.Name, back.SampleRate, back.Channels));
        Assert.Equal(clip.Samples, back.Samples);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Load_ClipMadeByOtherCode_IsNotPlayed_AndIsNoWarning()
    {
        _cache.Store(Clip(), SoundCache.BuildKey("Boom"));

        // The key of another clip stands for code that makes something else.
        Assert.Null(_cache.Load("Boom", SoundCache.BuildKey("Bang")));
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("sample changed")]
    [InlineData("header changed")]
    [InlineData("not a sound")]
    public void Load_DamagedFile_IsReportedByName_AndTheNextStoreMendsIt(string damage)
    {
        var key = SoundCache.BuildKey("Boom");
        _cache.Store(Clip(), key);
        var path = _cache.PathOf("Boom");
        var bytes = File.ReadAllBytes(path);
        // Each case damages the file differently: seven bytes cut off, one bit flipped near the
        // end with the length kept, one early byte overwritten, or the whole content replaced by
        // eight bytes.
        switch (damage)
        {
            case "truncated": bytes = bytes[..^7]; break;
            case "sample changed": bytes[^3] ^= 0x40; break;
            case "header changed": bytes[44] = 9; break;
            case "not a sound": bytes = "RIFF...."u8.ToArray(); break;
        }
        File.WriteAllBytes(path, bytes);

        Assert.Null(_cache.Load("Boom", key));
        var warning = Assert.Single(_warnings);
        Assert.Contains(path, warning);

        // Storing again under the same key has to replace the damaged file, not keep it because it
        // exists.
        _cache.Store(Clip(), key);
        Assert.NotNull(_cache.Load("Boom", key));
    }

    [Fact]
    public void Store_FolderCannotBeMade_IsReportedAndTheClipStillPlays()
    {
        // A plain file now holds the folder's path, so the directory cannot be created.
        File.WriteAllText(_dir, "a file where the folder should be");
        try
        {
            var clip = Clip();
            _cache.Store(clip, SoundCache.BuildKey("Boom"));

            Assert.Contains("could not be stored", Assert.Single(_warnings));
            Assert.Null(_cache.Load("Boom", SoundCache.BuildKey("Boom")));
        }
        finally
        {
            // Dispose deletes only a directory, so this file has to be removed here.
            File.Delete(_dir);
        }
    }
}
