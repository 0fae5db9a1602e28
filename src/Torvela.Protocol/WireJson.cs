using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Torvela.Protocol;

/// <summary>
/// The request dictionary as JSON: one flat object of texts, members in order, no whitespace.
/// Every code unit outside 0x20-0x7E is written as an upper-case \u escape (the slash stays as
/// it is), so both ends agree byte for byte.
/// </summary>
public static class WireJson
{
    public static string Write(IEnumerable<KeyValuePair<string, string?>> members)
    {
        var sb = new StringBuilder(128);
        sb.Append('{');
        var first = true;
        foreach (var (key, value) in members)
        {
            if (!first) sb.Append(',');
            first = false;
            AppendString(sb, key);
            sb.Append(':');
            if (value is null) sb.Append("null");
            else AppendString(sb, value);
        }
        sb.Append('}');
        return sb.ToString();
    }

    private static void AppendString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c is >= ' ' and <= '~') sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>
    /// Reads a flat JSON object whose values are texts or null. Anything else (nesting, numbers,
    /// a repeated key, trailing text, unpaired surrogates) is refused.
    /// </summary>
    public static bool TryRead(string json, out Dictionary<string, string?> members)
    {
        members = new Dictionary<string, string?>(StringComparer.Ordinal);
        byte[]? rented = null;
        try
        {
            rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
            var length = Encoding.UTF8.GetBytes(json, rented);
            var reader = new Utf8JsonReader(rented.AsSpan(0, length), new JsonReaderOptions { MaxDepth = 2 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (true)
            {
                if (!reader.Read()) return false;
                if (reader.TokenType == JsonTokenType.EndObject) break;
                if (reader.TokenType != JsonTokenType.PropertyName) return false;
                var key = reader.GetString()!;
                if (!reader.Read()) return false;
                string? value;
                if (reader.TokenType == JsonTokenType.String) value = reader.GetString();
                else if (reader.TokenType == JsonTokenType.Null) value = null;
                else return false;
                if (!members.TryAdd(key, value)) return false;
            }
            return !reader.Read(); // nothing after the object
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or EncoderFallbackException)
        {
            members.Clear();
            return false;
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
