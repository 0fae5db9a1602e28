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

    /// <summary>Every process's parent, from /proc.</summary>
    public static Dictionary<int, int> Parents()
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                parents[pid] = int.Parse(f[1], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
            {
                // Exited meanwhile.
            }
        }
        return parents;
    }

    /// <summary><paramref name="root"/> and every process under it.</summary>
    public static IEnumerable<int> Tree(Dictionary<int, int> parents, int root)
    {
        var children = parents.ToLookup(p => p.Value, p => p.Key);
        var pending = new Stack<int>([root]);
        while (pending.TryPop(out var pid))
        {
            yield return pid;
            foreach (var child in children[pid]) pending.Push(child);
        }
    }
}
