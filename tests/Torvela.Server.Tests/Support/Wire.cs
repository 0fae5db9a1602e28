using Torvela.Protocol;

namespace Torvela.Server.Tests.Support;

/// <summary>Reading reply texts in tests.</summary>
public static class Wire
{
    /// <summary>The result code and records of a reply, or null when it is not one of <paramref name="name"/>.</summary>
    public static (string Code, string[][] Records)? Parse(string reply, string name)
    {
        if (!ReplyText.TryParse(reply, out var n, out var code, out var payload) || n != name) return null;
        return (code, ReplyText.Records(payload).Select(ReplyText.Fields).ToArray());
    }

    public static bool IsSuccess(string reply, string name) => Parse(reply, name) is ("1", _);

    /// <summary>The one record of a successful reply.</summary>
    public static string[] Single(string reply, string name)
        => Parse(reply, name) is ("1", [var record]) ? record : throw new InvalidOperationException($"not one {name} record: {reply}");
}
