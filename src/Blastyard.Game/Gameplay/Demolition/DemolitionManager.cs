using System.Collections.Immutable;
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Feedback;
using Blastyard.Engine.Fracture;
using Blastyard.Engine.Rendering;
using Blastyard.Game.Audio;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Gameplay.Demolition;

/// <summary>
/// Measures how much of the level's building has come down: a piece counts once, when it has come loose and moved
/// <see cref="ComeDownDistance"/> from where it stood, or was demolished or destroyed; the count becomes the share,
/// and the share earns the three stars and their money. Also owns the camera shake every explosion plays.
/// </summary>
public sealed class DemolitionManager : Component
{
    /// <summary>The current level's share of the building brought down, 0 to 1.</summary>
    public static float FragmentsActivatedPercentage;

    private static DemolitionManager? _instance;

    [Serialized] private CameraShake? _cameraShakeFeedback;

    private int _fragmentActivationCount;

    private int _maxFragmentActivationCount;

    [Serialized] private FractureBody? _buildingMeshRootComponent;

    public static NotificationList<FractureBody> OnFragmentDestroy = new();

    /// <summary>Raised after every counted piece.</summary>
    public static NotificationList OnFragmentActivated = new();

    /// <summary>Raised after every earned star.</summary>
    public static NotificationList OnStarEarned = new();

    /// <summary>The pieces counted so far, in counting order.</summary>
    public List<FractureBody> activatedRigids = new();

    /// <summary>The pieces not counted yet: from the first frame on, the root body's own fragment list.</summary>
    public List<FractureBody> allFragments = new();

    /// <summary>Debug switch: hides every counted piece once.</summary>
    public bool DisableRigids;

    /// <summary>Shares that earn the three stars; the first one also passes the level.</summary>
    public static readonly ImmutableArray<float> StarThresholds = [0.33f, 0.66f, 1.0f];

    public bool[] IsStarEarned = new bool[StarThresholds.Length];

    /// <summary>
    /// Metres a loose piece's centre must be from where it stood at the level's start before it counts: a loose
    /// piece still resting in its place is, to the player, still part of the standing building.
    /// </summary>
    public const float ComeDownDistance = 0.75f;

    /// <summary>Share of the pieces that counts as the whole building.</summary>
    public const float FullShareOfPieces = 0.6f;

    public static DemolitionManager? Instance => _instance;

    /// <summary>The building's root body.</summary>
    public FractureBody? BuildingRoot => _buildingMeshRootComponent;

    /// <summary>Pieces the building had before the first frame.</summary>
    public int PieceCount => _pieces.Length;

    /// <summary>The building's pieces as they were before the first frame (the root's own list loses every counted one).</summary>
    public IReadOnlyList<FractureBody> Pieces => _pieces;

    private FractureBody[] _pieces = [];

    /// <summary>The box round the building's pieces as they stood at the level's start (empty before then).</summary>
    public Bounds StartBox { get; private set; }

    // Where each piece stood at the level's start, by its place in _pieces.
    private Vector3[] _startPositions = [];
    private readonly Dictionary<FractureBody, int> _pieceIndex = new();

    // Loose pieces not counted yet because they have not moved (by their place in _pieces); looked at every physics
    // step until they do. A piece is let go once, so it joins once; one counted another way meanwhile is dropped when
    // its turn comes.
    private readonly List<int> _looseInPlace = new();
    private bool[] _counted = [];

    // Each loose piece's transform version when it was last found in place: until it changes, the piece has not moved.
    private int[] _versionInPlace = [];

    // Where the last look for a moving piece found one: while the building falls, the next look starts there.
    private int _lastFastPiece;

    /// <summary>Pieces counted in this level.</summary>
    public int FragmentActivationCount => _fragmentActivationCount;

    /// <summary>The count that makes a share of 1.</summary>
    public int MaxFragmentActivationCount => _maxFragmentActivationCount;

    /// <summary>Stars earned in this level.</summary>
    public int StarsEarned => IsStarEarned.Count(static s => s);

    protected override void Awake()
    {
        // A new level starts from nothing, not from the share the last one reached.
        if (ServiceSingleton.Register(ref _instance, this)) FragmentsActivatedPercentage = 0f;
    }

    protected override void OnEnable()
    {
        if (_buildingMeshRootComponent != null)
        {
            _buildingMeshRootComponent.OnFragmentActivated += OnPieceLoose;
            _buildingMeshRootComponent.OnFragmentDemolished += LocalMethodMeshRoot;
        }
        _cameraShakeFeedback?.Initialize();
    }

    protected override void Start()
    {
        if (_buildingMeshRootComponent == null)
        {
            Engine.Log.Error($"DemolitionManager on '{Transform.Path}' has no building root (_buildingMeshRootComponent).");
            return;
        }
        var fragments = _buildingMeshRootComponent.Fragments;
        _pieces = fragments.ToArray();
        _startPositions = new Vector3[_pieces.Length];
        _counted = new bool[_pieces.Length];
        _versionInPlace = new int[_pieces.Length];
        Array.Fill(_versionInPlace, -1);
        _lastFastPiece = 0;
        _looseInPlace.Clear();
        _pieceIndex.Clear();
        Bounds? start = null;
        for (var i = 0; i < _pieces.Length; i++)
        {
            if (!_pieces[i].Alive()) continue;
            _startPositions[i] = _pieces[i].Transform.Position;
            _pieceIndex[_pieces[i]] = i;
            if (BoxOf(_pieces[i]) is { } box) start = start is { } s ? s.Encapsulate(box) : box;
        }
        StartBox = start ?? default;
        _maxFragmentActivationCount = MaxCountFor(PieceCount);
        allFragments = fragments;
        foreach (var f in fragments)
            if (f.Alive() && f.GetComponent<FragmentDestroy>() == null) f.SceneObject.AddComponent<FragmentDestroy>();
    }

    /// <summary>A piece's box in the world: its drawn mesh's, else its collider's; null when it has neither.</summary>
    public static Bounds? BoxOf(FractureBody piece) =>
        piece.GetComponent<MeshRenderer>() is { } r ? r.Bounds
        : piece.GetComponent<Engine.Physics.Collider>() is { } c ? c.Bounds : null;

    /// <summary>60 % of the pieces, in single precision, rounded half to even.</summary>
    public static int MaxCountFor(int pieces) => (int)MathF.Round(pieces * FullShareOfPieces, MidpointRounding.ToEven);

    protected override void OnDestroy()
    {
        if (_buildingMeshRootComponent == null) return;
        _buildingMeshRootComponent.OnFragmentActivated -= OnPieceLoose;
        _buildingMeshRootComponent.OnFragmentDemolished -= LocalMethodMeshRoot;
    }

    // Demolished pieces are gone from the building for good: they count at once.
    private void LocalMethodMeshRoot(FractureBody rigid, FractureBody meshRoot) => CheckIfFragmentIsActivated(rigid);

    // A piece let go counts once it has come down; until then it waits among the loose pieces in place.
    private void OnPieceLoose(FractureBody rigid, FractureBody meshRoot)
    {
        if (HasComeDown(rigid) || !_pieceIndex.TryGetValue(rigid, out var i))
        {
            CheckIfFragmentIsActivated(rigid);
            return;
        }
        if (!_counted[i]) _looseInPlace.Add(i);
    }

    protected override void FixedUpdate()
    {
        if (_looseInPlace.Count == 0) return;
        if (GameManager.GameHasFailed || GameManager.GameHasFinished)
        {
            _looseInPlace.Clear();
            return;
        }
        // Swap-remove: a piece counted is never looked at again.
        for (var k = _looseInPlace.Count - 1; k >= 0; k--)
        {
            var i = _looseInPlace[k];
            if (!_counted[i] && !HasComeDownAt(i)) continue;
            _looseInPlace[k] = _looseInPlace[^1];
            _looseInPlace.RemoveAt(_looseInPlace.Count - 1);
            if (!_counted[i]) CheckIfFragmentIsActivated(_pieces[i]);
        }
    }

    /// <summary>
    /// Whether a piece of the building has come down: its object is gone, or its centre is at least
    /// <see cref="ComeDownDistance"/> from where it stood at the level's start. Says nothing of pieces of other roots.
    /// </summary>
    public bool HasComeDown(FractureBody piece) =>
        IsGone(piece) || _pieceIndex.TryGetValue(piece, out var i) && IsAwayFromStart(i);

    /// <summary>
    /// Whether a piece of the building was shaken loose and still stands where it stood at the level's start, at
    /// rest: loose, yet not come down. False for pieces of other roots.
    /// </summary>
    public bool IsLooseInPlace(FractureBody piece) =>
        piece.IsActivated && _pieceIndex.TryGetValue(piece, out var i) && !IsGone(piece) && !IsAwayFromStart(i)
        && (piece.GetComponent<Engine.Physics.RigidBody>() is not { } body || body.Velocity.LengthSquared() < RestingSpeed * RestingSpeed);

    // Slower than this, in metres a second, a loose piece is resting where it is, not falling through.
    private const float RestingSpeed = 0.5f;

    private static bool IsGone(FractureBody piece) => !piece.Alive() || piece.IsDemolished;

    private bool IsAwayFromStart(int i) =>
        Vector3.DistanceSquared(_pieces[i].Transform.Position, _startPositions[i]) >= ComeDownDistance * ComeDownDistance;

    // HasComeDown for a piece of the building by its place, looking at its pose only when it has moved.
    private bool HasComeDownAt(int i)
    {
        if (IsGone(_pieces[i])) return true;
        var version = _pieces[i].Transform.Version;
        if (version == _versionInPlace[i]) return false;
        if (IsAwayFromStart(i)) return true;
        _versionInPlace[i] = version;
        return false;
    }

    /// <summary>The building's pieces that have come down so far, from their poses and destruction alone.</summary>
    public int MovedPieceCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _pieces.Length; i++)
                if (IsGone(_pieces[i]) || IsAwayFromStart(i)) n++;
            return n;
        }
    }

    /// <summary>
    /// Whether any loose piece moves at least <paramref name="pixels"/> in a frame of <paramref name="frameSeconds"/>
    /// where <paramref name="camera"/> sees it, by its centre or by spinning about it: what the player sees as the
    /// building still coming down. A piece out of the picture (debris thrown far off, a piece flung over the top) is
    /// still to the player, however fast it flies.
    /// </summary>
    public bool AnyPieceVisiblyMoving(Camera camera, float pixels, float frameSeconds)
    {
        var screen = Engine.Screen;
        var (w, h) = (Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        // Pixels a metre spans at one metre's distance: divided by a piece's distance, the scale where it lies.
        var metreAtOne = h / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var n = _pieces.Length;
        for (var k = 0; k < n; k++)
        {
            var i = (_lastFastPiece + k) % n;
            var piece = _pieces[i];
            if (!piece.Alive() || !piece.IsActivated) continue;
            if (piece.RigidBody is not { IsDynamic: true, IsSleeping: false } body) continue;
            var at = body.Position;
            var now = camera.WorldToScreenPoint(at);
            if (now.Z <= camera.NearClip || now.X < 0 || now.X > w || now.Y < 0 || now.Y > h) continue;
            var next = camera.WorldToScreenPoint(at + body.Velocity * frameSeconds);
            // A metre at the piece's distance, in pixels: its corners turn through spin times their reach.
            var metre = metreAtOne / now.Z;
            var spin = body.AngularVelocity.Length() * frameSeconds * PieceReach * metre;
            if (Vector2.Distance(new Vector2(now.X, now.Y), new Vector2(next.X, next.Y)) + spin < pixels) continue;
            _lastFastPiece = i;
            return true;
        }
        return false;
    }

    // How far a piece's corners lie from its centre, about: the generator's pieces are half a metre to a metre long.
    private const float PieceReach = 0.4f;

    /// <summary>Whether any live piece of the building moves faster than <paramref name="metresPerSecond"/>.</summary>
    public bool AnyPieceFasterThan(float metresPerSecond)
    {
        var limit = metresPerSecond * metresPerSecond;
        var n = _pieces.Length;
        for (var k = 0; k < n; k++)
        {
            var i = (_lastFastPiece + k) % n;
            var piece = _pieces[i];
            if (!piece.Alive() || !piece.IsActivated) continue;
            if (piece.RigidBody is { IsDynamic: true, IsSleeping: false } body && body.Velocity.LengthSquared() > limit)
            {
                _lastFastPiece = i;
                return true;
            }
        }
        return false;
    }

    /// <summary>Counts a piece once, unless the level has a result already. Callers have seen it come down.</summary>
    public void CheckIfFragmentIsActivated(FractureBody rigid)
    {
        if (GameManager.GameHasFailed || GameManager.GameHasFinished) return;
        if (!allFragments.Remove(rigid)) return;
        if (_pieceIndex.TryGetValue(rigid, out var index)) _counted[index] = true;
        if (activatedRigids.Contains(rigid)) return;
        activatedRigids.Add(rigid);
        _fragmentActivationCount++;
        FragmentsActivatedPercentage = _maxFragmentActivationCount == 0
            ? 1f
            : Math.Clamp((float)_fragmentActivationCount / _maxFragmentActivationCount, 0f, 1f);
        if (!OnFragmentActivated.IsEmpty) OnFragmentActivated.Raise();
        CheckStarSystem();
    }

    /// <summary>At most one star per counted piece: the lowest one not yet earned whose share is reached.</summary>
    private void CheckStarSystem()
    {
        var share = FragmentsActivatedPercentage;
        for (var i = 0; i < StarThresholds.Length; i++)
        {
            if (IsStarEarned[i]) continue;
            if (share >= StarThresholds[i]) EarnStar(i);
            return;
        }
    }

    private void EarnStar(int starIndex)
    {
        IsStarEarned[starIndex] = true;
        PelvarAudio.Instance?.PlaySoundEffect(SoundManager.Instance?.EarnStarSound, 1f);
        // A saved level of the player's own pays each star once, however often it is played again.
        var pay = Build.BuildSession.Instance?.OwnLevelFile is { } own && !Build.OwnLevelStars.Claim(Engine.Prefs, own, starIndex) ? 0 : StarMoney(starIndex);
        _moneyWithheld += StarMoney(starIndex) - pay;
        if (pay > 0) PelvarMoney.Instance?.AddMoneyCollectedInTheGame(pay);
        if (!OnStarEarned.IsEmpty) OnStarEarned.Raise();
    }

    /// <summary>Money a star pays: 50, 100 and 150.</summary>
    public static int StarMoney(int starIndex) => 50 * (starIndex + 1);

    private int _moneyWithheld;

    /// <summary>Money this level has paid so far: its earned stars' money, less what a star of one's own level earned before paid already.</summary>
    public int MoneyEarned
    {
        get
        {
            var sum = 0;
            for (var i = 0; i < IsStarEarned.Length; i++)
                if (IsStarEarned[i]) sum += StarMoney(i);
            return sum - _moneyWithheld;
        }
    }

    /// <summary>Every explosion's shake; every shake is the same, whatever the intensity.</summary>
    public void ShakeCamera(float intensity = 1.0f) => _cameraShakeFeedback?.Play();

    protected override void Update()
    {
        if (!DisableRigids) return;
        DisableRigids = false;
        DisableActivatedRigidsDebug();
    }

    private void DisableActivatedRigidsDebug()
    {
        foreach (var rigid in activatedRigids)
            if (rigid.Alive() && rigid.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }
}
