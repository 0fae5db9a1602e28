namespace Torvela.Platform.Layout;

/// <summary>
/// A layout file that cannot be loaded or built. The message starts with "file:line: " so an
/// editor can jump to the fault; line 0 means the file as a whole.
/// </summary>
public sealed class LayoutException : Exception
{
    /// <summary>The resource name of the file at fault.</summary>
    public string File { get; }

    public int Line { get; }

    /// <summary>The fault without its place.</summary>
    public string Problem { get; }

    public LayoutException(string file, int line, string problem, Exception? inner = null)
        : base($"{file}:{line}: {problem}", inner)
    {
        File = file;
        Line = line;
        Problem = problem;
    }
}
