using Blastyard.Engine.Core;
using Blastyard.Engine.UI;

namespace Blastyard.Game.UI.Widgets;

/// <summary>A label that shows the name of the object above it (a screen's name, for placeholder screens).</summary>
public sealed class ScreenName : Component
{
    public TextLabel? ScrenNameText;

    protected override void Start()
    {
        if (ScrenNameText != null && Transform.Parent != null) ScrenNameText.Text = Transform.Parent.SceneObject.Name;
    }
}
