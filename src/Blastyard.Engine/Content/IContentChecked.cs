namespace Blastyard.Engine.Content;

/// <summary>
/// A settings value (an object a content file fills in) that checks itself once loaded. An
/// <see cref="ArgumentException"/> it throws becomes a loading error naming the file, object, component and field.
/// </summary>
public interface IContentChecked
{
    /// <summary>Throws an <see cref="ArgumentException"/> naming the setting that is out of range.</summary>
    void CheckContent();
}
