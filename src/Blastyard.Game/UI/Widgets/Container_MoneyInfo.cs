using System.Globalization;
using System.Numerics;
using Blastyard.Engine.Content;
using Blastyard.Engine.Core;
using Blastyard.Engine.Tweening;
using Blastyard.Engine.UI;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.UI.Widgets;

/// <summary>
/// Shows the money total; pulses when money is spent and shakes when the player cannot pay. Every animation
/// starts again from the resting pose taken at enable, so repeated triggers never add up.
/// </summary>
public sealed class Container_MoneyInfo : Component
{
    [Serialized, Required] private TextLabel? MoneyInfoText = null;

    private Vector3 beginScale;
    private Vector3 beginLocalEulerAngles;

    protected override void OnEnable()
    {
        PelvarMoney.TotalMoneyChanged.Add(TotalMoneyChanged);
        PelvarMoney.RefreshInvoke();
        beginScale = Transform.LocalScale;
        beginLocalEulerAngles = Transform.LocalEulerAngles;
        PelvarMoney.OnNoMoney.Add(OnNoMoney);
        PelvarMoney.OnMoneyDecrease.Add(OnMoneyDecrease);
    }

    protected override void OnDisable()
    {
        PelvarMoney.TotalMoneyChanged.Remove(TotalMoneyChanged);
        PelvarMoney.OnNoMoney.Remove(OnNoMoney);
        PelvarMoney.OnMoneyDecrease.Remove(OnMoneyDecrease);
    }

    // A panel whose label was left unset shows nothing rather than stopping the screen that holds it.
    private void TotalMoneyChanged(int _totalMoney)
    {
        if (MoneyInfoText != null) MoneyInfoText.Text = _totalMoney.ToString(CultureInfo.InvariantCulture);
    }

    private void OnMoneyDecrease()
    {
        Engine.Tweens.KillTweensOf(Transform);
        Transform.LocalScale = beginScale;
        Transform.TweenScale(beginScale * 1.25f, 0.2f)
            .OnComplete(() => Transform.TweenScale(beginScale, 0.5f));
    }

    private void OnNoMoney(Transform obj)
    {
        Engine.Tweens.KillTweensOf(Transform);
        Transform.LocalScale = beginScale;
        Transform.LocalEulerAngles = beginLocalEulerAngles;
        Transform.TweenPunchScale(new Vector3(0.05f), 0.5f, 10, 1f);
        Transform.TweenPunchRotation(new Vector3(5f), 0.5f, 10, 1f);
    }
}
