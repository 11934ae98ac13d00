using Blastyard.Engine.Audio;
using Blastyard.Engine.Content;

namespace Blastyard.Game.Audio.Synthesis;

/// <summary>
/// The game's sound bank, made by code: every clip is synthesised on first use (44.1 kHz float) and kept for the
/// life of the program. Content files name the clips by these names.
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<string, Func<AudioClip>> Makers = new()
    {
        ["MainMusic"] = () => MainMusic.Render().ToClip("MainMusic"),
        ["Win"] = () => SoundEffects.Win().ToClip("Win"),
        ["Lose"] = () => SoundEffects.Lose().ToClip("Lose"),
        ["EarnStar"] = () => SoundEffects.EarnStar().ToClip("EarnStar"),
        ["SelectBombType"] = () => SoundEffects.SelectBombType().ToClip("SelectBombType", stereo: false),
        ["ButtonPressed"] = () => SoundEffects.ButtonPressed().ToClip("ButtonPressed"),
        ["ButtonReleased"] = () => SoundEffects.ButtonReleased().ToClip("ButtonReleased", stereo: false),
        ["BombLand"] = () => SoundEffects.BombLand().ToClip("BombLand"),
        ["Explosion"] = () => SoundEffects.Explosion().ToClip("Explosion"),
        ["Confetti"] = () => SoundEffects.Confetti().ToClip("Confetti"),
        ["Tap"] = () => SoundEffects.Tap().ToClip("Tap", stereo: false),
        ["LaserHum"] = () => LaserSound.Hum().ToClip("LaserHum", stereo: false),
    };

    private static readonly Dictionary<string, Lazy<AudioClip>> Cache =
        Makers.ToDictionary(kv => kv.Key, kv => new Lazy<AudioClip>(kv.Value, LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>Every clip name of the bank.</summary>
    public static IReadOnlyList<string> Names { get; } = Makers.Keys.ToArray();

    /// <summary>Lets content name the bank's clips: unknown names are left to other assets (and to the registry's error).</summary>
    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterProvider<AudioClip>(name => Cache.TryGetValue(name, out var clip) ? clip.Value : null);
    }

    /// <summary>The bank's clip of that name, made on first use and shared afterwards.</summary>
    public static AudioClip Get(string name) =>
        Cache.TryGetValue(name, out var clip) ? clip.Value : throw UnknownName(name);

    /// <summary>Synthesises a fresh copy of a clip (for tools and checks; the game uses <see cref="Get"/>).</summary>
    public static AudioClip Create(string name) =>
        Makers.TryGetValue(name, out var make) ? make() : throw UnknownName(name);

    /// <summary>Starts making every clip on a worker thread, so the first scene that needs one waits less (or not at all).</summary>
    public static Task PrepareInBackground() => Task.Run(() =>
    {
        foreach (var clip in Cache.Values) _ = clip.Value;
    });

    /// <summary>Writes every clip as "name.wav" (16-bit PCM) into a folder, for listening outside the game.</summary>
    public static IReadOnlyList<string> ExportWav(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var name in Names)
        {
            var path = Path.Combine(folder, name + ".wav");
            WavFile.Write(path, Get(name));
            paths.Add(path);
        }
        return paths;
    }

    private static ArgumentException UnknownName(string name) =>
        new($"No game sound named \"{name}\". Known sounds: {string.Join(", ", Makers.Keys)}.", nameof(name));
}
