namespace Torvela.Platform.Logging;

/// <summary>
/// The one logger: plain lines, a few marked as errors. Platform detail lines are quiet unless
/// <see cref="Verbose"/> is set, so a player's terminal is not flooded.
/// </summary>
public sealed class Logger
{
    private readonly TextWriter? _out;
    private readonly List<string> _recent = new();

    public bool Verbose { get; set; }

    /// <summary>How many recent lines to keep in memory (for tests and the script dump).</summary>
    public int Keep { get; set; } = 2000;

    public Logger(TextWriter? output = null) => _out = output;

    public IReadOnlyList<string> Recent => _recent;

    public void Info(string line) => Write(line);

    public void Error(string line) => Write("error: " + line);

    /// <summary>Platform detail (texture loads and the like); shown only when verbose.</summary>
    public void Detail(string line)
    {
        if (Verbose) Write(line);
    }

    private void Write(string line)
    {
        // The server inside the game logs from its own threads: lines go out whole, one at a time.
        lock (_recent)
        {
            if (_recent.Count >= Keep) _recent.RemoveRange(0, Keep / 2);
            _recent.Add(line);
            _out?.WriteLine(line);
        }
    }
}
