using Blastyard.Engine.Core;
using Blastyard.Engine.Input;

namespace Blastyard.Game.Cameras;

/// <summary>
/// Space swaps the level between its day and its night set-up (sun or moon, ambient and sky, lamps). Only the day
/// set-up is looked at: when it shows, night comes; otherwise day does.
/// </summary>
public sealed class DayNightToggle : Component
{
    public SceneObject? Day;

    public SceneObject? Night;

    protected override void Update()
    {
        if (!Engine.Input.WasKeyPressed(Key.Space)) return;
        if (Day is { ActiveInHierarchy: true })
        {
            Night?.SetActive(true);
            Day.SetActive(false);
        }
        else
        {
            Night?.SetActive(false);
            Day?.SetActive(true);
        }
    }
}
