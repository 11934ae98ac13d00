/*
 * Builds the whole file in memory, a 44-byte header followed by the samples as little-endian
 * 16-bit integers, and writes it to disk in one call.
 */
using System.Buffers.Binary;
using Blastyard.Engine.Audio;

namespace Blastyard.Game.Audio.Synthesis;

/// <summary>Writes a clip as a 16-bit PCM WAV file, for listening to the game's sounds outside the game.</summary>
internal static class WavFile
{
    public static void Write(string path, AudioClip clip)
    {
        var data = clip.Samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 − 8 = 36, plus the sample bytes.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            // Clamped before scaling, because a sample of 1.5 would give 49150, past the 32767 a
            // short can hold; −1 becomes −32767.
            var v = (short)Math.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], v);
        }
        File.WriteAllBytes(path, bytes);
    }
}
