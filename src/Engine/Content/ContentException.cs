namespace Lanternfall.Engine.Content;

/// <summary>A content file that cannot be loaded: the message names the file, the object path and the field.</summary>
public sealed class ContentException : Exception
{
    /// <summary>The file as shown in messages ("content/scenes/Start.json"), or null when no file is involved.</summary>
    public string File { get; }

    public ContentException(string file, string message, Exception inner = null)
        : base(file == null ? message : $"{file}: {message}", inner) => File = file;
}
