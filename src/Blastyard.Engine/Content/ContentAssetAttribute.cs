namespace Blastyard.Engine.Content;

/// <summary>Marks a type whose values content files name (and the asset registry supplies) rather than describe.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ContentAssetAttribute : Attribute;
