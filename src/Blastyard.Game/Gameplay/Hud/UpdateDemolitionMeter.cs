using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.Gameplay.Demolition;

namespace Blastyard.Game.Gameplay.Hud;

/// <summary>
/// The demolition meter: its fill follows the share of the building brought down, closing the same part of the gap
/// every frame (about 63 % of a jump within a second at speed 1; the level's view sets it fast enough that the fill
/// stands at a star's mark a quarter of a second after the star lights).
/// </summary>
public sealed class UpdateDemolitionMeter : Component, IContentChecked
{
    private DemolitionManager? _demolitionManager;
    [Serialized] private Image? _demolitionMeterSlider;
    [Serialized] private float _meterFillSpeed = 1f;
    [Serialized] private float _desiredDemolitionAmount = 0f;

    /// <summary>The fill the meter is moving towards.</summary>
    public float DesiredDemolitionAmount => _desiredDemolitionAmount;

    void IContentChecked.CheckContent()
    {
        if (_demolitionMeterSlider == null) throw new ArgumentException("_demolitionMeterSlider is not set: the meter has no image to fill.", nameof(_demolitionMeterSlider));
    }

    // Subscribes on every enable and leaves only when destroyed: the meter's view is shown and hidden by a canvas
    // group, never switched off, so this never piles up.
    protected override void OnEnable()
    {
        _demolitionManager = DemolitionManager.Instance;
        DemolitionManager.OnFragmentActivated.Add(UpdateDemolitionMeterUI);
    }

    protected override void OnDestroy() => DemolitionManager.OnFragmentActivated.Remove(UpdateDemolitionMeterUI);

    public void UpdateDemolitionMeterUI()
    {
        if (!_demolitionManager.Alive()) _demolitionManager = DemolitionManager.Instance;
        _desiredDemolitionAmount = DemolitionManager.FragmentsActivatedPercentage;
    }

    protected override void Update()
    {
        if (_demolitionMeterSlider == null) return;
        var t = Math.Clamp(Engine.Time.DeltaTime * _meterFillSpeed, 0f, 1f);
        _demolitionMeterSlider.FillAmount += (_desiredDemolitionAmount - _demolitionMeterSlider.FillAmount) * t;
    }
}
