/*
 * Plays short haptics for button clicks and confetti, with a separate pattern or vibration for
 * iPhone and Android and nothing on other platforms. The stored setting is the reference: Start
 * and each read of IsHapticActive copy it into the haptics library's own switch, and the setter
 * updates both. The play methods do not check the setting themselves; they rely on that library
 * switch.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.Services;
using Blastyard.Game.GameFlow;

namespace Blastyard.Game.Audio;

/// <summary>Button-click and confetti haptics, and the persisted haptics setting (off until the player turns it on).</summary>
public sealed class PelvarHaptic : Component
{
    private static PelvarHaptic? _instance;

    public static PelvarHaptic? Instance => _instance;

    private HapticsService Library => Engine.Haptics;

    /// <summary>Every read also brings the library's switch in line with the stored setting.</summary>
    public bool IsHapticActive
    {
        get
        {
            var on = StoredNumber.Switch("IsHapticActive", defaultOn: false);
            Library.HapticsEnabled = on;
            return on;
        }
        set
        {
            Library.HapticsEnabled = value;
            Engine.Prefs.SetInt("IsHapticActive", value ? 1 : 0);
        }
    }

    protected override void Awake() => ServiceSingleton.Register(ref _instance, this);

    protected override void Start() => Library.HapticsEnabled = StoredNumber.Switch("IsHapticActive", defaultOn: false);

    public void ButtonClick()
    {
        if (Engine.Platform == RunningPlatform.IPhone) Library.PlayPattern(HapticPattern.Selection);
        else if (Engine.Platform == RunningPlatform.Android) Library.Vibrate(5, 10);
    }

    public void ConfettiHit()
    {
        if (Engine.Platform == RunningPlatform.IPhone) Library.PlayPattern(HapticPattern.SoftImpact);
        else if (Engine.Platform == RunningPlatform.Android) Library.Vibrate(10, 20);
    }

    /// <summary>
    /// The read takes the stored value, and the write then puts its opposite into both the library
    /// and the store.
    /// </summary>
    public void HapticToogle() => IsHapticActive = !IsHapticActive;
}
