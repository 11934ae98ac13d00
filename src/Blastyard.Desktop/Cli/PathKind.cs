namespace Blastyard.Desktop.Cli;

/// <summary>What a path option names, which decides how it is checked before the first frame.</summary>
internal enum PathKind
{
    /// <summary>Not a path.</summary>
    None,

    /// <summary>A folder the program keeps files in; made when missing.</summary>
    Folder,

    /// <summary>A file the program reads.</summary>
    InputFile,

    /// <summary>A file the program writes; its folder is made when missing.</summary>
    OutputFile,

    /// <summary>A folder of game content the program reads: it must exist and hold the scene list.</summary>
    ContentFolder,
}
