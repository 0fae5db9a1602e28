namespace Torvela.Protocol.Catalogue;

/// <summary>Reading and writing reply payloads as typed records, and the replies that answer any request.</summary>
public static class Replies
{
    /// <summary>A server error text, shown to the player; answers any request.</summary>
    public const string Error = "error";

    /// <summary>The account is banned; the payload says for how long. Answers any request.</summary>
    public const string BanUser = "banuser";

    /// <summary>The login key is not the latest: the account signed in elsewhere. Answers any request.</summary>
    public const string KeyError = "keyerror";

    public const string Success = "1";

    /// <summary>Whether a reply of this name may answer a request other than the one it is named after.</summary>
    public static bool AnswersAnyRequest(string name) => name is Error or BanUser or KeyError;

    /// <summary>
    /// The records of a payload, read one at a time as they are enumerated, so that the records
    /// before a damaged one can be applied before it raises.
    /// </summary>
    public static IEnumerable<T> Read<T>(Request request, string payload) where T : IReplyRecord<T>
    {
        foreach (var record in ReplyText.Records(payload))
            yield return T.Read(new RecordReader(request.Name, ReplyText.Fields(record)));
    }

    /// <summary>The last record of a payload (the one whose values would win), or the default when there is none.</summary>
    public static T? Last<T>(Request request, string payload) where T : class, IReplyRecord<T>
    {
        var records = ReplyText.Records(payload);
        return records.Length == 0 ? null : T.Read(new RecordReader(request.Name, ReplyText.Fields(records[^1])));
    }

    /// <summary>A reply of <paramref name="request"/> with these records.</summary>
    public static string Write<T>(Request request, string result, IEnumerable<T> records) where T : IReplyRecord<T>
    {
        var text = new System.Text.StringBuilder(256);
        text.Append(request.Name).Append(ReplyText.CodeMark).Append(result).Append(ReplyText.HeadEnd);
        foreach (var record in records)
        {
            record.Write(new RecordWriter(text));
            text.Append(ReplyText.HeadEnd);
        }
        return text.ToString();
    }

    /// <summary>A reply of <paramref name="request"/> with no records (a refusal, say).</summary>
    public static string Empty(Request request, string result) => ReplyText.Records(request.Name, result, []);
}
