using Blastyard.Engine.UI;
using Blastyard.Game.Build.Daily;

namespace Blastyard.Game.UI.Buttons;

/// <summary>
/// DAILY: plays today's building once it is proven, with its difficulty in marks and the best stars earned on it;
/// until then it says the building is on its way.
/// </summary>
public sealed class Button_Daily : ButtonBehaviour
{
    private TextLabel? _label;

    public override void CurrentButtonOnClick()
    {
        base.CurrentButtonOnClick();
        if (DailySession.Instance is { TodaysProof: { } proof } session) session.Play(proof.Date);
    }

    protected override void Update()
    {
        _label ??= GetComponentInChildren<TextLabel>();
        var session = DailySession.Instance;
        var proof = session?.TodaysProof;
        if (currentButton != null) currentButton.Interactable = proof != null;
        if (_label == null) return;
        var text = proof == null ? "DAILY…" : $"DAILY {new string('●', proof.Marks)}{new string('○', 5 - proof.Marks)}";
        if (proof != null && session!.Store!.Best(proof.Date) is > 0 and var best) text += $" {new string('★', best)}";
        if (_label.Text != text) _label.Text = text;
    }
}
