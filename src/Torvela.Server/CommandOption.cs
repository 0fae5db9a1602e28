using System.Globalization;

namespace Torvela.Server;

/// <summary>
/// One option of a command line, declared once: its name, its value, what it does, the range its
/// value must keep and how it sets the target. The usage text, the parsing and the range check of
/// settings built in code all come from it.
/// </summary>
public sealed class CommandOption<T>
{
    private readonly Action<T, string> _set;
    private readonly Func<T, bool>? _valid;
    private readonly string? _rule;
    private readonly Func<T, string>? _shown;

    private CommandOption(string name, string? value, string help, Action<T, string> set, Func<T, bool>? valid, string? rule, Func<T, string>? shown)
    {
        Name = name;
        Value = value;
        Help = help;
        _set = set;
        _valid = valid;
        _rule = rule;
        _shown = shown;
    }

    /// <summary>The option as written, "--starting-jewels".</summary>
    public string Name { get; }

    /// <summary>What its value stands for in the usage, "N"; null for a flag, which takes none.</summary>
    public string? Value { get; }

    /// <summary>What it does; "{0}" in it stands for the default value.</summary>
    public string Help { get; }

    /// <summary>Why the option must be given, when it must.</summary>
    public string? NeededBecause { get; private init; }

    /// <summary>
    /// An option whose value is taken as text. <paramref name="set"/> may throw a
    /// <see cref="FormatException"/> whose message completes "NAME ..."; <paramref name="valid"/>
    /// checks the target afterwards, also when it was set in code, refused with "NAME <paramref name="rule"/>".
    /// </summary>
    public static CommandOption<T> Text(string name, string value, string help, Action<T, string> set,
        Func<T, string>? shown = null, Func<T, bool>? valid = null, string? rule = null, string? neededBecause = null)
        => new(name, value, help, set, valid, rule, shown) { NeededBecause = neededBecause };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, in the option and in the target.</summary>
    public static CommandOption<T> Whole(string name, string value, string help, long min, long max, Func<T, long> get, Action<T, long> set, string? neededBecause = null)
    {
        var rule = $"must be a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        return new(name, value, help,
            (target, text) => set(target, long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
                ? n : throw new FormatException(rule)),
            target => get(target) is var n && n >= min && n <= max, rule, target => get(target).ToString(CultureInfo.InvariantCulture))
        { NeededBecause = neededBecause };
    }

    /// <summary>An option that takes no value.</summary>
    public static CommandOption<T> Flag(string name, string help, Action<T> set) => new(name, null, help, (target, _) => set(target), null, null, null);

    /// <summary>Sets the target from the option's value, or refuses the value naming the option.</summary>
    public void Read(T target, string value)
    {
        try
        {
            _set(target, value);
        }
        catch (FormatException e)
        {
            throw new ArgumentException($"{Name} {e.Message}", e);
        }
        Check(target);
    }

    /// <summary>Refuses a target whose value for this option is out of its range.</summary>
    public void Check(T target)
    {
        if (_valid is not null && !_valid(target)) throw new ArgumentException($"{Name} {_rule}");
    }

    /// <summary>The option as the usage's synopsis writes it.</summary>
    public string Synopsis => Value is null ? Name : $"{Name} {Value}";

    /// <summary>What it does, with the default read from <paramref name="defaults"/>.</summary>
    public string Describe(T defaults) => string.Format(CultureInfo.InvariantCulture, Help, _shown?.Invoke(defaults));
}
