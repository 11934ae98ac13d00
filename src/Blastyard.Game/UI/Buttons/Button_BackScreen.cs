/*
 * Queues a pop on the UI manager when its button is clicked, listening only between OnEnable and
 * OnDisable.
 */
using Blastyard.Engine.Core;
using Blastyard.Engine.UI;
using Blastyard.Game.UI.Framework;

namespace Blastyard.Game.UI.Buttons;

/// <summary>Closes the top screen (the settings' back button). No haptic.</summary>
public sealed class Button_BackScreen : Component
{
    [Serialized] private Button? buttonBackScreen;

    protected override void Awake()
    {
        // A button assigned in the scene wins over the one on this object.
        buttonBackScreen ??= GetComponent<Button>();
    }

    protected override void OnEnable()
    {
        if (buttonBackScreen == null) return;
        // Clearing first keeps one click from queuing two pops.
        buttonBackScreen.OnClick.RemoveAllListeners();
        buttonBackScreen.OnClick.AddListener(ButtonBackScreenOnClick);
    }

    protected override void OnDisable() => buttonBackScreen?.OnClick.RemoveAllListeners();

    private void ButtonBackScreenOnClick() => UIManager.I!.QueuePop();
}
