using System.Globalization;

namespace Torvela.Protocol.Catalogue;

/// <summary>
/// A request of the protocol: the name sent as "select", which is also the name of its reply, and
/// its keys in the order they are sent.
/// </summary>
public sealed class Request
{
    public string Name { get; }
    public IReadOnlyList<string> Keys { get; }

    public Request(string name, params string[] keys)
    {
        Name = name;
        Keys = keys;
    }

    /// <summary>The request dictionary: "select" first, then one value for each key, in order.</summary>
    public OrderedDictionary<string, string?> Build(params string?[] values)
    {
        if (values.Length != Keys.Count)
            throw new ArgumentException($"{Name} takes {Keys.Count} values, not {values.Length}", nameof(values));
        var dic = new OrderedDictionary<string, string?>(Keys.Count + 3) { [RequestKeys.Select] = Name };
        for (var i = 0; i < values.Length; i++) dic.Add(Keys[i], values[i]);
        return dic;
    }

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => Name;
}
