namespace Blastyard.Engine.Content;

/// <summary>
/// A scene, template or data file that cannot be loaded. The message names the file, the object path, the
/// component and the field, and what was expected.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? component, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, component, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        ComponentName = component;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? ComponentName { get; }
    public string? Field { get; }
    public string Problem { get; }

    private static string Format(string file, string? objectPath, string? component, string? field, string problem)
    {
        var where = file;
        if (objectPath != null) where += $": object '{objectPath}'";
        if (component != null) where += $", component {component}";
        if (field != null) where += $", field {field}";
        return $"{where}: {problem}";
    }
}
