using System.Text;

namespace Torvela.Server;

/// <summary>
/// A command and its options: reads a command line into a target, refusing an unknown option, a
/// missing value, an option given twice and a value out of range, and writes the usage.
/// </summary>
public sealed class CommandLine<T>(string command, IReadOnlyList<CommandOption<T>> options) where T : new()
{
    private const string Program = "Torvela.Server";
    private const int Width = 100;

    public IReadOnlyList<CommandOption<T>> Options { get; } = options;

    /// <summary>
    /// Sets <paramref name="target"/> from <paramref name="args"/> (after the command word, if any)
    /// and returns the names given.
    /// </summary>
    public HashSet<string> Read(IReadOnlyList<string> args, T target)
    {
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            var option = Options.FirstOrDefault(o => o.Name == a);
            if (option is null)
                throw new ArgumentException((a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument {a}") + "\n" + Usage());
            if (!given.Add(a)) throw new ArgumentException($"option {a} is given twice");
            if (option.Value is null)
            {
                option.Read(target, "");
                continue;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"option {a} needs a value");
            option.Read(target, args[++i]);
        }
        foreach (var o in Options)
            if (o.NeededBecause is { } why && !given.Contains(o.Name)) throw new ArgumentException($"{o.Name} is needed: {why}");
        return given;
    }

    /// <summary>The synopsis and what each option does, with the defaults of a new target.</summary>
    public string Usage()
    {
        var defaults = new T();
        var text = new StringBuilder();
        var head = command.Length == 0 ? $"usage: {Program}" : $"usage: {Program} {command}";
        Wrap(text, head + " ", Options.Select(o => o.NeededBecause is null ? $"[{o.Synopsis}]" : o.Synopsis));
        var column = Options.Max(o => o.Synopsis.Length) + 4;
        foreach (var o in Options)
            Wrap(text, ("  " + o.Synopsis).PadRight(column), o.Describe(defaults).Split(' '));
        return text.ToString().TrimEnd();
    }

    // Words after a lead, wrapped under the lead's end.
    private static void Wrap(StringBuilder text, string lead, IEnumerable<string> words)
    {
        var line = new StringBuilder(lead);
        var empty = true;
        foreach (var word in words)
        {
            if (!empty && line.Length + 1 + word.Length > Width)
            {
                text.AppendLine(line.ToString());
                line.Clear().Append(' ', lead.Length);
                empty = true;
            }
            if (!empty) line.Append(' ');
            line.Append(word);
            empty = false;
        }
        text.AppendLine(line.ToString());
    }
}
