using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Blastyard.Game.Build.Sharing;

/// <summary>
/// A saved level as a line of text a player can paste into a chat: "BY1-" and then, in URL-safe base64, a four-byte
/// check of the rest and the compressed scene and solutions texts. A code is data only: decoding checks its form and
/// its check, never what the level holds (the import does that, against the saved levels' limits).
/// </summary>
public static class LevelCode
{
    /// <summary>The most characters a code may have.</summary>
    public const int MaxLength = 4096;

    /// <summary>The start of every code this version writes: the game's mark and the format's version.</summary>
    public const string Prefix = "BY1-";

    // What the compressed texts may grow back to: far above any level build mode writes, far below harm.
    private const int MaxUnpackedBytes = 1 << 20;
    private const int CheckBytes = 4;

    /// <summary>The code of a level's scene text and solutions text; <see cref="LevelCodeException"/> when it does not fit.</summary>
    public static string Encode(LevelCodeContent content)
    {
        var scene = Encoding.UTF8.GetBytes(content.Scene);
        var solutions = Encoding.UTF8.GetBytes(content.Solutions);
        var raw = new byte[4 + scene.Length + solutions.Length];
        BinaryPrimitives.WriteInt32LittleEndian(raw, scene.Length);
        scene.CopyTo(raw, 4);
        solutions.CopyTo(raw, 4 + scene.Length);

        var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(raw);
        var body = packed.ToArray();
        var whole = new byte[CheckBytes + body.Length];
        Check(body).CopyTo(whole, 0);
        body.CopyTo(whole, CheckBytes);
        var code = Prefix + ToBase64Url(whole);
        if (code.Length > MaxLength)
            throw new LevelCodeException(string.Create(CultureInfo.InvariantCulture,
                $"This level is too big to share as a code: it needs {code.Length:N0} characters, and a code has at most {MaxLength:N0}."));
        return code;
    }

    /// <summary>
    /// The texts a code carries. Spaces and line breaks a chat put in are ignored; anything else wrong is a
    /// <see cref="LevelCodeException"/> with one line saying what.
    /// </summary>
    public static LevelCodeContent Decode(string text)
    {
        var code = new string(text.Where(c => !char.IsWhiteSpace(c)).ToArray());
        if (code.Length == 0) throw new LevelCodeException("There is no level code there: the text is empty.");
        if (code.Length > MaxLength)
            throw new LevelCodeException(string.Create(CultureInfo.InvariantCulture,
                $"That is too long for a level code: {code.Length:N0} characters, and a code has at most {MaxLength:N0}."));
        if (!code.StartsWith(Prefix, StringComparison.Ordinal))
        {
            if (code.Length > 3 && code.StartsWith("BY", StringComparison.Ordinal) && char.IsAsciiDigit(code[2]) && code.IndexOf('-') > 2)
                throw new LevelCodeException($"That level code was made by another version of the game ({code[..code.IndexOf('-')]}); this one reads {Prefix[..^1]} codes.");
            throw new LevelCodeException($"That is not a level code: a code starts with \"{Prefix}\".");
        }
        var whole = FromBase64Url(code[Prefix.Length..])
            ?? throw new LevelCodeException("That level code is damaged: it holds characters no code has.");
        if (whole.Length <= CheckBytes) throw new LevelCodeException("That level code is damaged: it is cut short.");
        var body = whole.AsSpan(CheckBytes);
        if (!Check(body).AsSpan().SequenceEqual(whole.AsSpan(0, CheckBytes)))
            throw new LevelCodeException("That level code is damaged: a character was changed, lost or added (its check does not match).");

        var raw = Unpack(body.ToArray());
        if (raw.Length < 4) throw new LevelCodeException("That level code is damaged: it holds no level.");
        var sceneLength = BinaryPrimitives.ReadInt32LittleEndian(raw);
        if (sceneLength < 0 || sceneLength > raw.Length - 4) throw new LevelCodeException("That level code is damaged: its parts do not add up.");
        try
        {
            var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
            return new LevelCodeContent(strict.GetString(raw, 4, sceneLength), strict.GetString(raw, 4 + sceneLength, raw.Length - 4 - sceneLength));
        }
        catch (DecoderFallbackException)
        {
            throw new LevelCodeException("That level code is damaged: its texts are not readable.");
        }
    }

    private static byte[] Unpack(byte[] body)
    {
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(body), CompressionMode.Decompress);
            var output = new MemoryStream();
            var buffer = new byte[16384];
            int read;
            while ((read = brotli.Read(buffer)) > 0)
            {
                if (output.Length + read > MaxUnpackedBytes)
                    throw new LevelCodeException(string.Create(CultureInfo.InvariantCulture,
                        $"That level code unpacks to more than {MaxUnpackedBytes / 1024:N0} KiB, far more than any level needs."));
                output.Write(buffer, 0, read);
            }
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            throw new LevelCodeException("That level code is damaged: its level does not unpack.");
        }
    }

    // A hash, not a secret: it catches a changed or lost character; the level's limits catch the rest.
    private static byte[] Check(ReadOnlySpan<byte> body) => SHA256.HashData(body)[..CheckBytes];

    private static string ToBase64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        foreach (var c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return null;
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => null };
        if (padded.Length % 4 != 0) return null;
        try
        {
            var bytes = Convert.FromBase64String(padded);
            // The last character's spare bits must be as written: otherwise two codes would read as one.
            return ToBase64Url(bytes) == text ? bytes : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
