using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Tweening;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.Gameplay.Hud;

/// <summary>
/// One of the meter's three stars: stands on the meter at its star's share, and turns full and punches once when its
/// own star is earned. Every star hears every earned star and checks its own flag, so only the new one reacts.
/// </summary>
[RequiresComponent(typeof(Image))]
public sealed class UpdateStarUI : Component, IContentChecked
{
    [Serialized] private int _starNumber;
    private bool isStarEarned = false;
    private DemolitionManager? _demolitionManager;
    private Image? _starImage;
    [Serialized] private Sprite? _starFullSprite;

    public bool IsShownEarned => isStarEarned;

    void IContentChecked.CheckContent()
    {
        if (_starNumber is < 0 or > 2) throw new ArgumentException($"_starNumber {_starNumber} is outside 0 to 2.", nameof(_starNumber));
    }

    protected override void Awake()
    {
        _demolitionManager = DemolitionManager.Instance;
        DemolitionManager.OnStarEarned.Add(UpdateStarEarned);
        _starImage = GetComponent<Image>();
        PlaceOnTheMeter();
    }

    // The mark sits where the meter's fill stands when the star lights: at the star's share of the meter's width.
    private void PlaceOnTheMeter()
    {
        if (GetComponent<RectLayout>() is not { } layout || _starNumber < 0 || _starNumber >= DemolitionManager.StarThresholds.Length) return;
        var x = DemolitionManager.StarThresholds[_starNumber];
        layout.AnchorMin = new Vector2(x, layout.AnchorMin.Y);
        layout.AnchorMax = new Vector2(x, layout.AnchorMax.Y);
    }

    protected override void OnDestroy() => DemolitionManager.OnStarEarned.Remove(UpdateStarEarned);

    public void UpdateStarEarned()
    {
        if (!_demolitionManager.Alive()) _demolitionManager = DemolitionManager.Instance;
        var earned = _demolitionManager?.IsStarEarned;
        if (earned == null || _starNumber < 0 || _starNumber >= earned.Length || !earned[_starNumber] || isStarEarned) return;
        isStarEarned = true;
        if (_starImage != null) _starImage.Sprite = _starFullSprite;
        Transform.TweenPunchScale(new Vector3(0.5f), 0.3f, 10, 1f);
    }
}
