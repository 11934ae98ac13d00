using Blastyard.Engine.Core;

namespace Blastyard.Engine.UI;

/// <summary>One UI object in draw order: the object, the canvas it draws with, and the canvas-group state over it.</summary>
public readonly record struct UiNode(SceneObject Object, Canvas Canvas, GroupState Group, int Depth);
