using Blastyard.Engine.Content;
using Blastyard.Engine.UI;

namespace Blastyard.Game.UI.Framework;

public sealed partial class UIManager : IContentChecked
{
    // A manager without its canvas and scaler can show no screen at all: that is the scene file's fault, said when it loads.
    void IContentChecked.CheckContent()
    {
        if (rootCanvas == null) throw new ArgumentException("UIManager has no root canvas set (rootCanvas).");
        if (rootCanvas.SceneObject.GetComponent<CanvasScaler>() == null)
            throw new ArgumentException($"{rootCanvas.SceneObject.Name} must have a CanvasScalar component attached to it for UIManager.");
    }
}
