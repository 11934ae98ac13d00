namespace Blastyard.Engine.Content;

/// <summary>A component that works only beside another on the same object; a file without it fails to load, naming both.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequiresComponentAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
