using Blastyard.Engine.Core;
using Blastyard.Engine.Rendering;
using Blastyard.Engine.Rendering.Animation;
using Blastyard.Engine.Tweening;

namespace Blastyard.Game.Gameplay.Detonation;

/// <summary>
/// The toy detonator standing in the level: a hand pushes the plunger cap, which sinks and turns green, then rises
/// and turns red again about a second later. Pure show; the bomb manager runs the detonation itself.
/// </summary>
public sealed class ExplosiveDetonatorButton : Component
{
    /// <summary>Local z of the cap pushed down.</summary>
    public const float PressedZ = 0.00052f;

    /// <summary>Local z of the cap at rest.</summary>
    public const float RestZ = 0.00764f;

    public const float PressDelay = 0.25f;
    public const float PressDuration = 0.1f;
    public const float ReturnDelay = 0.5f;
    public const float ReturnDuration = 0.2f;

    public static readonly Color PressedColor = new(0f, 1f, 0f, 1f);
    public static readonly Color RestColor = new(1f, 0f, 0f, 1f);

    [Serialized] private Transform? _button;

    private MeshRenderer? _buttonRenderer;

    public bool isButtonPressed;

    public Animator? HandAnimator;

    public Transform? Button => _button;

    protected override void Start() => _buttonRenderer = _button?.SceneObject.GetComponent<MeshRenderer>();

    public void PressDemolishButton()
    {
        HandAnimator?.SetTrigger("PressButton");
        // Until the cap is back at rest a press is the hand's alone: the cap neither moves nor lights up again.
        if (isButtonPressed) return;
        isButtonPressed = true;
        _button?.TweenLocalMoveZ(PressedZ, PressDuration).SetDelay(PressDelay).OnComplete(ReturnButtonToNormal);
        _buttonRenderer ??= _button?.SceneObject.GetComponent<MeshRenderer>();
        _buttonRenderer?.TweenColor(PressedColor, PressDuration).SetDelay(PressDelay).OnComplete(ReturnButtonToNormal);
    }

    private void ReturnButtonToNormal()
    {
        _button?.TweenLocalMoveZ(RestZ, ReturnDuration).SetDelay(ReturnDelay);
        if (_buttonRenderer != null) _buttonRenderer.TweenColor(RestColor, ReturnDuration).SetDelay(ReturnDelay).OnComplete(() => isButtonPressed = false);
        else isButtonPressed = false;
    }
}
