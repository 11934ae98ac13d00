using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Blastyard.Engine.Audio;

namespace Blastyard.Game.Audio.Synthesis;

/// <summary>
/// Synthesised clips kept in a folder (the player's data folder) between runs, so a start does not make them again.
/// Each file carries the hash of what made it (the clip's name and the build of the code that synthesises it): a
/// clip made by other code is never played, it is made anew. Each file also carries the hash of its samples, so a
/// damaged file is noticed, reported and replaced. Safe to use from several threads at once.
/// </summary>
public sealed class SoundCache
{
    private const uint Magic = 0x43535942; // "BYSC"
    private const int Version = 1;
    private const int HeaderBytes = 4 + 4 + 32 + 4 + 4 + 4 + 32;

    private readonly string _folder;
    private readonly Action<string> _warn;

    /// <param name="folder">Where the clip files live; made when the first clip is stored.</param>
    /// <param name="warn">Told about damaged files and failed writes (any thread).</param>
    public SoundCache(string folder, Action<string> warn)
    {
        _folder = folder;
        _warn = warn;
    }

    /// <summary>The hash of what makes the clips of this build: a clip stored under another one is made anew.</summary>
    public static byte[] BuildKey(string name) => SHA256.HashData(Encoding.UTF8.GetBytes(
        $"{name}|{typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId}|{typeof(AudioClip).Assembly.ManifestModule.ModuleVersionId}|{Version}"));

    public string PathOf(string name) => Path.Combine(_folder, name + ".clip");

    /// <summary>
    /// The stored clip, or null when there is none, it was made by other code (<paramref name="key"/> differs), or its
    /// file is damaged (then a warning names the file).
    /// </summary>
    public AudioClip? Load(string name, byte[] key)
    {
        var path = PathOf(name);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"The stored sound {path} could not be read ({e.Message}); it is made again.");
            return null;
        }
        var problem = Check(bytes, key, out var stale);
        if (problem == null)
        {
            var span = bytes.AsSpan();
            var rate = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
            var channels = BinaryPrimitives.ReadInt32LittleEndian(span[44..]);
            var samples = MemoryMarshal.Cast<byte, float>(span[HeaderBytes..]).ToArray();
            return new AudioClip(name, samples, rate, channels);
        }
        if (!stale) _warn($"The stored sound {path} is damaged ({problem}); it is made again.");
        return null;
    }

    /// <summary>Stores a clip under the key (atomically: a reader never sees half a file); a failed write is reported and skipped.</summary>
    public void Store(AudioClip clip, byte[] key)
    {
        var path = PathOf(clip.Name);
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            var payload = MemoryMarshal.AsBytes(clip.Samples.AsSpan());
            var header = new byte[HeaderBytes];
            var h = header.AsSpan();
            BinaryPrimitives.WriteUInt32LittleEndian(h, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(h[4..], Version);
            key.CopyTo(h[8..40]);
            BinaryPrimitives.WriteInt32LittleEndian(h[40..], clip.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(h[44..], clip.Channels);
            BinaryPrimitives.WriteInt32LittleEndian(h[48..], clip.Samples.Length);
            SHA256.HashData(payload, h[52..]);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(header);
                f.Write(payload);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"The sound {clip.Name} could not be stored in {_folder} ({e.Message}); it will be made again next time.");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Reported above; a leftover temporary file does no harm.
            }
        }
    }

    /// <summary>What is wrong with a stored file, or null; <paramref name="stale"/> when it is whole but made by other code.</summary>
    private static string? Check(byte[] bytes, byte[] key, out bool stale)
    {
        stale = false;
        if (bytes.Length < HeaderBytes) return $"{bytes.Length} bytes, shorter than its header";
        var s = bytes.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(s) != Magic) return "not a stored sound";
        if (BinaryPrimitives.ReadInt32LittleEndian(s[4..]) != Version || !s[8..40].SequenceEqual(key))
        {
            // An older build's clip: made again without a fuss.
            stale = true;
            return "made by another build";
        }
        var rate = BinaryPrimitives.ReadInt32LittleEndian(s[40..]);
        var channels = BinaryPrimitives.ReadInt32LittleEndian(s[44..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(s[48..]);
        if (rate <= 0 || channels is < 1 or > 2 || count < 0 || count % channels != 0) return "its header is not valid";
        if ((long)count * sizeof(float) != bytes.Length - HeaderBytes) return $"{bytes.Length - HeaderBytes} bytes of samples where {(long)count * sizeof(float)} belong";
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(s[HeaderBytes..], hash);
        if (!hash.SequenceEqual(s[52..84])) return "its samples do not match their hash";
        return null;
    }
}
