namespace Blastyard.Game.UI.Buttons;

/// <summary>
/// Plays the last detonation again, slowed down, from a camera circling the building. Shown only when there is one
/// to play; the screen under it stays as it was.
/// </summary>
public sealed class Button_Replay : ButtonBehaviour
{
    public override void OnEnableVirtual()
    {
        if (!Engine.Replay.HasRecording) SceneObject.SetActive(false);
    }

    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        Engine.Replay.Play();
    }
}
