using Blastyard.Engine.Audio;
using Blastyard.Engine.Audio.Loudness;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;

namespace Blastyard.Game.Audio.Synthesis;

/// <summary>
/// The game's sound bank, made by code: every clip is synthesised on first use (44.1 kHz float) and kept for the
/// life of the program. Content files name the clips by these names. Each clip is made to its own loudness (its
/// loudest 400 ms, as a loudness meter hears it), so the bank is balanced by what the ear hears, not by peaks.
/// </summary>
public static class GameSounds
{
    // The loudness ladder: the blast stands over every other effect by 3 LU or more, the interface's clicks sit 10 LU
    // or more under it; the rubble of a collapse, each hit and all of it together with its rumble, comes under the blast
    // and the star however hard it falls.
    private static readonly Dictionary<string, SoundRecipe> Recipes = new()
    {
        ["MainMusic"] = new(MainMusic.Render, SoundRole.Music, -15.0),
        ["Win"] = new(SoundEffects.Win, SoundRole.Effect, -12.0),
        ["Lose"] = new(SoundEffects.Lose, SoundRole.Effect, -12.5),
        ["EarnStar"] = new(SoundEffects.EarnStar, SoundRole.Effect, -12.5),
        ["SelectBombType"] = new(SoundEffects.SelectBombType, SoundRole.Interface, -19.5, Stereo: false),
        ["ButtonPressed"] = new(SoundEffects.ButtonPressed, SoundRole.Effect, -13.0),
        ["ButtonReleased"] = new(SoundEffects.ButtonReleased, SoundRole.Interface, -20.0, Stereo: false),
        ["BombLand"] = new(SoundEffects.BombLand, SoundRole.Effect, -14.0),
        ["Explosion"] = new(ExplosionSound.Boom, SoundRole.Effect, -8.0),
        ["Confetti"] = new(SoundEffects.Confetti, SoundRole.Effect, -14.5),
        ["Tap"] = new(SoundEffects.Tap, SoundRole.Interface, -20.0, Stereo: false),
        ["LaserHum"] = new(LaserSound.Hum, SoundRole.Effect, -13.5, Stereo: false),
        ["StoneKnock1"] = new(() => RubbleSound.Knock(0), SoundRole.Effect, -16.0, Stereo: false),
        ["StoneKnock2"] = new(() => RubbleSound.Knock(1), SoundRole.Effect, -16.0, Stereo: false),
        ["StoneKnock3"] = new(() => RubbleSound.Knock(2), SoundRole.Effect, -16.0, Stereo: false),
        ["Crumble1"] = new(() => RubbleSound.Crumble(0), SoundRole.Effect, -16.5, Stereo: false),
        ["Crumble2"] = new(() => RubbleSound.Crumble(1), SoundRole.Effect, -16.5, Stereo: false),
        ["HeavyFall"] = new(RubbleSound.HeavyFall, SoundRole.Effect, -14.5, Stereo: false),
        ["CollapseRumble"] = new(RubbleSound.CollapseRumble, SoundRole.Effect, -18.0),
    };

    private static readonly Dictionary<string, Func<AudioClip>> Makers =
        Recipes.ToDictionary(kv => kv.Key, kv => (Func<AudioClip>)(() => kv.Value.Make(kv.Key)));

    private static readonly Dictionary<string, Lazy<AudioClip>> Cache =
        Makers.ToDictionary(kv => kv.Key, kv => new Lazy<AudioClip>(() => Make(kv.Key, kv.Value), LazyThreadSafetyMode.ExecutionAndPublication));

    // Where made clips are kept between runs; none until the host names a folder.
    private static SoundCache? _store;

    private static readonly System.Collections.Concurrent.ConcurrentQueue<string> StoreWarnings = new();

    /// <summary>
    /// Keeps the clips in <paramref name="folder"/> between runs (checked against the code that makes them); call it
    /// before any clip is used. Problems with the folder are logged by the engine the bank is registered with.
    /// </summary>
    public static void StoreIn(string folder) => Volatile.Write(ref _store, new SoundCache(folder, StoreWarnings.Enqueue));

    private static AudioClip Make(string name, Func<AudioClip> synthesise)
    {
        var store = Volatile.Read(ref _store);
        if (store == null) return synthesise();
        var key = SoundCache.BuildKey(name);
        if (store.Load(name, key) is { } kept) return kept;
        var clip = synthesise();
        store.Store(clip, key);
        return clip;
    }

    /// <summary>Every clip name of the bank.</summary>
    public static IReadOnlyList<string> Names { get; } = Makers.Keys.ToArray();

    /// <summary>Lets content name the bank's clips: unknown names are left to other assets (and to the registry's error).</summary>
    public static void Register(AssetRegistry assets) => Register(assets, null);

    /// <summary>As <see cref="Register(AssetRegistry)"/>; problems with the stored clips go to <paramref name="log"/>.</summary>
    public static void Register(AssetRegistry assets, DebugLog? log)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterProvider<AudioClip>(name =>
        {
            var clip = Cache.TryGetValue(name, out var lazy) ? lazy.Value : null;
            while (log != null && StoreWarnings.TryDequeue(out var warning)) log.Warning(warning);
            return clip;
        });
    }

    /// <summary>The bank's clip of that name, made on first use and shared afterwards.</summary>
    public static AudioClip Get(string name) =>
        Cache.TryGetValue(name, out var clip) ? clip.Value : throw UnknownName(name);

    /// <summary>Synthesises a fresh copy of a clip (for tools and checks; the game uses <see cref="Get"/>).</summary>
    public static AudioClip Create(string name) =>
        Makers.TryGetValue(name, out var make) ? make() : throw UnknownName(name);

    /// <summary>Starts making every clip on a worker thread, so the first scene that needs one waits less (or not at all).</summary>
    public static Task PrepareInBackground() => Task.Run(() =>
        // A few at once, the long music first: the window is opening on the main thread meanwhile.
        Parallel.ForEach(Cache.Values, new ParallelOptions { MaxDegreeOfParallelism = 4 }, clip => _ = clip.Value));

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

    /// <summary>The loudness a clip is made to: its loudest 400 ms in LUFS, as <see cref="LoudnessMeter"/> measures it.</summary>
    public static double TargetLoudness(string name) =>
        Recipes.TryGetValue(name, out var recipe) ? recipe.Lufs : throw UnknownName(name);

    /// <summary>
    /// A clip's loudest 400 ms in LUFS: known without measuring for the bank's own clips (made to their loudness),
    /// measured for any other.
    /// </summary>
    public static double LoudnessOf(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Recipes.TryGetValue(clip.Name, out var recipe) && Cache[clip.Name] is { IsValueCreated: true } made && ReferenceEquals(made.Value, clip))
            return recipe.Lufs;
        return LoudnessMeter.LoudestWindow(clip);
    }

    /// <summary>What a clip is for.</summary>
    public static SoundRole RoleOf(string name) =>
        Recipes.TryGetValue(name, out var recipe) ? recipe.Role : throw UnknownName(name);

    private static ArgumentException UnknownName(string name) =>
        new($"No game sound named \"{name}\". Known sounds: {string.Join(", ", Makers.Keys)}.", nameof(name));
}
