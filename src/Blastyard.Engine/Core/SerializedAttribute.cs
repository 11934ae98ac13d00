namespace Blastyard.Engine.Core;

/// <summary>Marks a private field of a component (or of a data class) as one that scene and template files may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;
