using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game.UI.Widgets;

/// <summary>
/// Draws its object's picture only while the window is wider than tall: a card's panel that an upright window, which
/// the card fills edge to edge, has no need of.
/// </summary>
public sealed class LandscapeOnly : Component
{
    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var landscape = LandscapeLayout.IsLandscape(Engine.Screen.Width, Engine.Screen.Height);
        foreach (var graphic in SceneObject.Components.OfType<Graphic>())
            if (graphic.Enabled != landscape) graphic.Enabled = landscape;
    }
}
