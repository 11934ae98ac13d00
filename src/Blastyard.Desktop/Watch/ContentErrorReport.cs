using Blastyard.Engine.Content;

namespace Blastyard.Desktop.Watch;

/// <summary>What the watcher's overlay says about a file that does not load: where the fault is and what was expected.</summary>
internal static class ContentErrorReport
{
    public const string Heading = "This level no longer loads";

    public const string Advice = "The level runs on as it was. Save a good version to reload it.";

    /// <summary>Labelled lines, innermost fault first (a broken template is named, then the scene that uses it).</summary>
    public static List<(string Label, string Text)> Lines(ContentException error)
    {
        var inner = error;
        while (inner.InnerException is ContentException deeper) inner = deeper;
        var lines = new List<(string, string)> { ("File", inner.File) };
        if (inner.ObjectPath != null) lines.Add(("Object", inner.ObjectPath));
        if (inner.ComponentName != null) lines.Add(("Component", inner.ComponentName));
        if (inner.Field != null) lines.Add(("Field", inner.Field));
        lines.Add(("Problem", inner.Problem));
        if (!ReferenceEquals(inner, error))
        {
            var where = error.File;
            if (error.ObjectPath != null) where += $", object '{error.ObjectPath}'";
            if (error.ComponentName != null) where += $", component {error.ComponentName}";
            if (error.Field != null) where += $", field {error.Field}";
            lines.Add(("Used by", where));
        }
        return lines;
    }
}
