using System.Globalization;
using System.Numerics;
using System.Text;
using Blastyard.Engine.Audio;
using Blastyard.Engine.Core;
using Blastyard.Engine.Fracture;
using Blastyard.Game.Gameplay.Bombs;
using Blastyard.Game.Gameplay.Demolition;
using Blastyard.Game.Gameplay.Detonation;
using Blastyard.Game.Tests.Support;

namespace Blastyard.Game.Tests.Gameplay;

/// <summary>
/// A small level for gameplay tests, built from content as a level is: the services it needs, a bomb manager with
/// a stock and a template per type, a demolition manager bound to a row of pieces, a detonator and a camera.
/// Every sound has its own one-second clip, so a test can see what played.
/// </summary>
internal sealed class GameplayScene : IDisposable
{
    public static readonly string[] Sounds = ["Select", "Land", "Boom", "Press", "Star", "Win", "Lose"];

    private GameplayScene(GameTestHost game, SceneObject level)
    {
        Game = game;
        Level = level;
        Bombs = BombManager.Instance!;
        Demolition = DemolitionManager.Instance!;
        Root = Demolition.BuildingRoot!;
        Pieces = Root.Fragments.ToList();
        Detonator = level.GetComponentInChildren<ExplosiveDetonatorButton>()!;
    }

    public GameTestHost Game { get; }
    public GameEngine Engine => Game.Engine;
    public SceneObject Level { get; }
    public BombManager Bombs { get; }
    public DemolitionManager Demolition { get; }
    public FractureBody Root { get; }
    public IReadOnlyList<FractureBody> Pieces { get; }
    public ExplosiveDetonatorButton Detonator { get; }

    /// <summary>
    /// A level with <paramref name="stock"/> per type (templates: standard bombs for every type unless
    /// <paramref name="templates"/> names others) and <paramref name="pieces"/> pieces in a row along x, 1 unit apart,
    /// resting on the ground at z = 0. The first frame has run. With <paramref name="quietCollections"/> the engine
    /// collects at quiet moments, as the window's does.
    /// </summary>
    public static GameplayScene Build(int[] stock, int pieces = 10, string[]? templates = null, string? extraObjects = null, bool quietCollections = false)
    {
        var game = GameTestHost.Create(quietCollections: quietCollections);
        var engine = game.Engine;
        foreach (var s in Sounds) engine.Assets.Register(s, new AudioClip(s, new float[44100], 44100));
        AddBombTemplates(engine);
        templates ??= stock.Select((_, i) => i == 0 ? "Test/Standard" : $"Test/Standard{i}").ToArray();

        var sb = new StringBuilder();
        sb.Append("""
            { "root": { "name": "Level", "children": [
              { "name": "Services", "components": [
                { "type": "PelvarObserver" }, { "type": "PelvarLevel" }, { "type": "PelvarMoney" }, { "type": "PelvarAudio" }, { "type": "PelvarHaptic" },
                { "type": "SoundManager", "OnSelectBombTypeSound": "Select", "BombLandSound": "Land", "BarrelExplosionSound": "Boom",
                  "OnButtonPressedSound": "Press", "EarnStarSound": "Star", "WinSound": "Win", "LoseSound": "Lose" },
                { "type": "GameManager" } ] },
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 3, 12], "components": [ { "type": "Camera" } ] },
              { "name": "Ground", "position": [0, -0.5, 0], "scale": [200, 1, 200], "components": [ { "type": "BoxCollider" } ] },
            """);
        sb.Append("""{ "name": "Building", "components": [ { "type": "FractureBody", "Fragments": [""");
        for (var i = 0; i < pieces; i++) sb.Append(i == 0 ? "" : ",").Append($$"""{ "ref": "Level/Building/Piece {{i}}" }""");
        sb.Append("] } ], \"children\": [");
        for (var i = 0; i < pieces; i++)
        {
            var x = (i - (pieces - 1) * 0.5f).ToString(CultureInfo.InvariantCulture);
            sb.Append(i == 0 ? "" : ",").Append($$"""
                { "name": "Piece {{i}}", "tag": "Destructable", "layer": "Destructable", "position": [{{x}}, 0.5, 0], "scale": [0.98, 0.98, 0.98],
                  "components": [ { "type": "BoxCollider" }, { "type": "FractureBody" } ] }
                """);
        }
        sb.Append("] },");
        sb.Append("""
              { "name": "Detonator", "components": [ { "type": "ExplosiveDetonatorButton", "_button": { "ref": "Level/Detonator/Cap" } } ],
                "children": [ { "name": "Cap", "position": [0, 0, 0.00764], "components": [ { "type": "MeshRenderer", "Mesh": "Cylinder", "Color": "#FF0000" } ] } ] },
            """);
        if (extraObjects != null) sb.Append(extraObjects).Append(',');
        sb.Append($$"""
              { "name": "Gameplay", "components": [
                { "type": "BombManager", "NumberOfBombs": [{{string.Join(", ", stock)}}],
                  "_bombPrefabs": [{{string.Join(", ", templates.Select(t => $"\"{t}\""))}}], "_explosiveDetonatorButton": { "ref": "Level/Detonator" } },
                { "type": "DemolitionManager", "_buildingMeshRootComponent": { "ref": "Level/Building" } } ] }
            ] } }
            """);
        var template = engine.Resources.AddTemplate("Test/Level", sb.ToString());
        var level = engine.Resources.Instantiate(template);
        game.Step();
        return new GameplayScene(game, level);
    }

    private static void AddBombTemplates(GameEngine engine)
    {
        for (var type = 0; type < 4; type++)
            engine.Resources.AddTemplate(type == 0 ? "Test/Standard" : $"Test/Standard{type}", $$"""
                { "root": { "name": "Bomb", "layer": "Bombs", "components": [
                    { "type": "BombStandard", "_bombType": {{type}}, "_explosionParticles": { "ref": "Bomb/Explosion" },
                      "_bombLandParticleEffect": { "ref": "Bomb/Puff" }, "_blastEmitter": { "ref": "Bomb/Blast" }, "_blinkRenderer": { "ref": "Bomb/Body" } },
                    { "type": "SphereCollider", "Radius": 0.3 } ],
                  "children": [
                    { "name": "Body", "components": [ { "type": "MeshRenderer", "Mesh": "Sphere" } ] },
                    { "name": "Blast", "components": [ { "type": "BlastEmitter", "Radius": 1.2, "Strength": 5 } ] },
                    { "name": "Explosion", "components": [ { "type": "ParticleSystem", "PlayOnAwake": false, "EmissionRate": 0 } ] },
                    { "name": "Puff", "components": [ { "type": "ParticleSystem", "PlayOnAwake": false, "EmissionRate": 0,
                      "Main": { "StartSpeed": { "Constant": 0 } }, "Shape": { "Radius": 0 }, "Bursts": [ { "Time": 0, "Count": 4 } ] } ] } ] } }
                """);
    }

    /// <summary>Names of the clips that are playing now, in the order they started.</summary>
    public List<string> Playing() => Engine.Audio.Voices.Select(v => v.Clip.Name).ToList();

    /// <summary>Places a bomb of the selected type as a placement does: stock first, then the spawn.</summary>
    public BombBase? Place(Vector3 at)
    {
        if (!Bombs.CheckIfCanFireBomb()) return null;
        return Bombs.SpawnBomb(new Vector3(0, 3, 10), at, Quaternion.Identity);
    }

    public void Dispose() => Game.Dispose();
}
