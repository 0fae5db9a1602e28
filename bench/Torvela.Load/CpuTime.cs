using System.Globalization;

namespace Torvela.Load;

/// <summary>
/// Processor time a process has used, from /proc, to tell whether a run was bound by the server's
/// cores or by the generator's own.
/// </summary>
public static class CpuTime
{
    // USER_HZ: /proc counts processor time in hundredths of a second on Linux.
    private const double TicksPerSecond = 100;

    /// <summary>Seconds of processor time the process has used (all threads), or null when it cannot be read.</summary>
    public static double? Of(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name may hold spaces; the fields after it are plain.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
