namespace Blastyard.Engine.Content;

/// <summary>A reference or setting a content file must give: a file that leaves it out (or null) fails to load, naming it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute;
