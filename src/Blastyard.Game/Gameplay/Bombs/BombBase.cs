using System.Collections;
using System.Numerics;
using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Rendering.Particles;
using Blastyard.Engine.Tweening;
using Blastyard.Game.Audio;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.Gameplay.Bombs;

/// <summary>
/// The life of a placed bomb: the arcing throw to its spot, the landing puff, the countdown once the detonator is
/// pressed, the explosion, and the recall that flies it back into the stock. The kinds of bomb differ only in
/// what their explosion does.
/// </summary>
public abstract class BombBase : Component
{
    /// <summary>Height of the arc of a throw or a recall.</summary>
    public const float JumpPower = 2.5f;

    /// <summary>Seconds a throw or a recall takes.</summary>
    public const float JumpDuration = 0.5f;

    /// <summary>Seconds after the throw at which the landing puff plays (just before the bomb lands).</summary>
    public const float LandingEffectDelay = 0.4f;

    [Serialized] private int _bombType;

    [Serialized] private ParticleSystem? _explosionParticles;

    private Tween? _moveTween;

    private bool _isBeingRecalled;

    /// <summary>Seconds from the start of the countdown to the explosion.</summary>
    public float BombCountDownDelay;

    private bool _isCountDownStarted;

    [Serialized] private ParticleSystem? _bombLandParticleEffect;

    /// <summary>The part of the model that blinks while the bomb counts down (none: no blink).</summary>
    [Serialized] private MeshRenderer? _blinkRenderer;

    [Serialized] private Color _blinkColor = new(1f, 0.15f, 0.1f);

    /// <summary>Blinks per second while counting down.</summary>
    [Serialized] private float _blinkRate = 7f;

    private Vector3 _landingPoint;

    private Color _blinkRestColor;
    private float _blinkTime;

    public int BombType => _bombType;

    /// <summary>The spot the bomb was thrown to (where the player clicked the building).</summary>
    public Vector3 LandingPoint => _landingPoint;

    public bool IsCountDownStarted => _isCountDownStarted;

    public bool IsBeingRecalled => _isBeingRecalled;

    /// <summary>Placed and waiting: neither set off nor on its way back, so it can still be taken back.</summary>
    public bool IsWaiting => !_isCountDownStarted && !_isBeingRecalled;

    /// <summary>The running throw or recall, if any.</summary>
    public Tween? MoveTween => _moveTween;

    /// <summary>The blink is lit this frame.</summary>
    public bool IsBlinkLit { get; private set; }

    protected override void Awake()
    {
        BombManager.OnDemolishButtonPressed.Add(StartBombCountDown);
        if (_blinkRenderer != null) _blinkRestColor = _blinkRenderer.Color;
    }

    protected override void OnDestroy()
    {
        BombManager.Instance?.RemoveFromActiveBombs(this);
        BombManager.OnDemolishButtonPressed.Remove(StartBombCountDown);
    }

    /// <summary>The throw: an arc from where the bomb was made to its spot.</summary>
    public void MoveToTargetPosition(Vector3 desiredPosition)
    {
        _landingPoint = desiredPosition;
        _moveTween = Transform.TweenJump(desiredPosition, JumpPower, 1, JumpDuration);
        Invoke(nameof(PlayParticleEffect), LandingEffectDelay);
    }

    private void PlayParticleEffect()
    {
        if (_bombLandParticleEffect == null) return;
        // The puff comes just before the bomb is down, while it is still high in its arc: it is left on the spot
        // the bomb lands on, so the dust rises there and not in the air above it.
        var puff = _bombLandParticleEffect.Transform;
        var offset = puff.Position - Transform.Position;
        puff.SetParent(null, worldPositionStays: true);
        puff.Position = _landingPoint + offset;
        _bombLandParticleEffect.DestroyWhenFinished = true;
        _bombLandParticleEffect.Play();
        PlaySound(SoundManager.Instance?.BombLandSound);
    }

    /// <summary>Flies the bomb back to <paramref name="desiredPosition"/> and gives it back to the stock at once.</summary>
    public void RecallBomb(Vector3 desiredPosition)
    {
        if (!IsWaiting) return;
        _isBeingRecalled = true;
        // The landing jump, if still running, goes on: both move the bomb and the recall's ends last.
        _moveTween = Transform.TweenJump(desiredPosition, JumpPower, 1, JumpDuration).OnComplete(ReturnBombToInventory);
        var manager = BombManager.Instance;
        manager?.RemoveFromActiveBombs(this);
        manager?.AddToBombsLeft(_bombType);
    }

    private void ReturnBombToInventory()
    {
        if (_moveTween is { IsActive: true }) _moveTween.Complete();
        Destroy(SceneObject);
    }

    /// <summary>Starts the countdown once; a bomb flying back or already counting ignores it.</summary>
    public void StartBombCountDown()
    {
        PlayCountDownEffects();
        if (_isBeingRecalled || _isCountDownStarted) return;
        _isCountDownStarted = true;
        StartTask(ExplodeCor());
    }

    private IEnumerator ExplodeCor()
    {
        var delay = BombCountDownDelay;
        if (delay > 0f) yield return new WaitSeconds(delay);
        ExplodeBomb();
    }

    protected virtual void PlayCountDownEffects() { }

    /// <summary>The common explosion: shake, the effect left behind, the sound, and the bomb gone.</summary>
    protected virtual void ExplodeBomb()
    {
        // Its own countdown and a touch can both set a bomb off in one frame; it goes once.
        if (SceneObject.IsDestroyPending) return;
        CompleteFlight();
        DemolitionManager.Instance?.ShakeCamera();
        if (_explosionParticles != null)
        {
            _explosionParticles.Transform.SetParent(null, worldPositionStays: true);
            _explosionParticles.Play();
        }
        PlaySound(SoundManager.Instance?.BarrelExplosionSound);
        DestroyBomb();
    }

    /// <summary>A bomb still flying is put on its target: it goes off where it was thrown to, not in mid-air.</summary>
    protected void CompleteFlight()
    {
        if (_moveTween is { IsActive: true }) _moveTween.Complete();
    }

    protected virtual void DestroyBomb() => Destroy(SceneObject);

    protected override void Update()
    {
        if (!_isCountDownStarted || _blinkRenderer == null) return;
        _blinkTime += Engine.Time.DeltaTime;
        IsBlinkLit = (int)(_blinkTime * _blinkRate * 2f) % 2 == 0;
        _blinkRenderer.Color = IsBlinkLit ? _blinkColor : _blinkRestColor;
    }

    protected static void PlaySound(Engine.Audio.AudioClip? clip) => PelvarAudio.Instance?.PlaySoundEffect(clip, 1f);
}
