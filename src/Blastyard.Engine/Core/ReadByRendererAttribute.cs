namespace Blastyard.Engine.Core;

/// <summary>
/// Marks a component type the desktop's renderer looks for on the objects it draws, so it is listed in
/// <see cref="SceneObject.RenderComponents"/> with the meshes, lights and cameras.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ReadByRendererAttribute : Attribute;
