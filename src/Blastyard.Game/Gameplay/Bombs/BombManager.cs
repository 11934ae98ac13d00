using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Game.Audio;
using Blastyard.Game.Gameplay.Detonation;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>
/// The level's one authority over bombs: the stock per bomb type, the selected type and the placed bombs. The other
/// half, making bombs, detonating them and judging the level, lives in BombManager.Detonation.cs.
/// </summary>
public sealed partial class BombManager : Component
{
    private static BombManager? _instance;

    /// <summary>Bombs left per bomb type (0 standard, 1 cluster, 2 laser).</summary>
    public int[] NumberOfBombs = [];

    /// <summary>Starts every bomb's countdown; raised by the detonation.</summary>
    public static NotificationList OnDemolishButtonPressed = new();

    /// <summary>A stock count or the selected type changed (and once before the first frame).</summary>
    public static NotificationList UpdateBombText = new();

    private readonly List<BombBase> _activeBombs = new();

    /// <summary>The selected bomb type.</summary>
    public int CurrentBombType;

    [Serialized] private Template?[] _bombPrefabs = [];

    [Serialized] private ExplosiveDetonatorButton? _explosiveDetonatorButton;

    public static BombManager? Instance => _instance;

    public int ActiveBombCount => _activeBombs.Count;

    /// <summary>The placed bombs, in placement order.</summary>
    public IReadOnlyList<BombBase> ActiveBombs => _activeBombs;

    /// <summary>Bombs of <paramref name="bombType"/> left; 0 for a type this level does not have.</summary>
    public int StockOf(int bombType) => bombType >= 0 && bombType < NumberOfBombs.Length ? NumberOfBombs[bombType] : 0;

    /// <summary>Number of bomb types this level has.</summary>
    public int BombTypeCount => NumberOfBombs.Length;

    /// <summary>The template bombs of a type are made from, or null for a type without one.</summary>
    public Template? BombPrefab(int bombType) => bombType >= 0 && bombType < _bombPrefabs.Length ? _bombPrefabs[bombType] : null;

    protected override void Awake()
    {
        ServiceSingleton.Register(ref _instance, this);
        OnAwake();
    }

    private void OnAwake() { }

    protected override void Start()
    {
        // A level names its detonator, or has just the one.
        if (_explosiveDetonatorButton == null) _explosiveDetonatorButton = Engine.FindObjectOfType<ExplosiveDetonatorButton>();
        RaiseUpdateBombText();
    }

    /// <summary>Takes one bomb of the selected type from the stock; false (and nothing changes) when there is none.</summary>
    public bool CheckIfCanFireBomb()
    {
        if (!IsKnownType(CurrentBombType, nameof(CheckIfCanFireBomb))) return false;
        // A type without a template could never be spawned: keep its bomb in the stock.
        if (CurrentBombType >= _bombPrefabs.Length || _bombPrefabs[CurrentBombType] == null)
        {
            Engine.Log.Error($"BombManager.CheckIfCanFireBomb: bomb type {CurrentBombType} has no template in _bombPrefabs.");
            return false;
        }
        var n = NumberOfBombs[CurrentBombType];
        if (n <= 0) return false;
        NumberOfBombs[CurrentBombType] = n - 1;
        RaiseUpdateBombText();
        return true;
    }

    public void AddToActiveBombs(BombBase bombToBeActivated)
    {
        if (!_activeBombs.Contains(bombToBeActivated)) _activeBombs.Add(bombToBeActivated);
    }

    public void RemoveFromActiveBombs(BombBase bombToBeDeactivated) => _activeBombs.Remove(bombToBeDeactivated);

    /// <summary>Gives a recalled bomb back to the stock of its type.</summary>
    public void AddToBombsLeft(int bombType)
    {
        if (!IsKnownType(bombType, nameof(AddToBombsLeft))) return;
        NumberOfBombs[bombType] += 1;
        RaiseUpdateBombText();
    }

    /// <summary>Selects a bomb type; selecting the one already selected plays the sound and refreshes the labels too.</summary>
    public void UpdateBombType(int bombType)
    {
        PlaySound(SoundManager.Instance?.OnSelectBombTypeSound);
        CurrentBombType = bombType;
        RaiseUpdateBombText();
    }

    private bool IsKnownType(int bombType, string operation)
    {
        if (bombType >= 0 && bombType < NumberOfBombs.Length) return true;
        Engine.Log.Error($"BombManager.{operation}: bomb type {bombType} is outside 0 to {NumberOfBombs.Length - 1}.");
        return false;
    }

    private static void RaiseUpdateBombText()
    {
        if (!UpdateBombText.IsEmpty) UpdateBombText.Raise();
    }

    private static void PlaySound(Engine.Audio.AudioClip? clip) => PelvarAudio.Instance?.PlaySoundEffect(clip, 1f);
}
