using System.Buffers;
using System.Buffers.Text;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace Torvela.Server;

/// <summary>
/// The wire form over HTTP: the form field "data" read from a request's body, and an answer
/// written as plain text or as the reply's cipher text in Base64.
/// </summary>
internal static class HttpWire
{
    // The body whole, then the form field "data" (null unless it is the one field of that name).
    public static async Task<string?> ReadDataAsync(PipeReader body, CancellationToken cancel)
    {
        while (true)
        {
            var read = await body.ReadAsync(cancel).ConfigureAwait(false);
            if (read.IsCompleted || read.IsCanceled)
            {
                try
                {
                    return DataField(read.Buffer);
                }
                finally
                {
                    body.AdvanceTo(read.Buffer.End);
                }
            }
            body.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        }
    }

    private static string? DataField(ReadOnlySequence<byte> buffer)
    {
        var length = checked((int)buffer.Length);
        var rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            buffer.CopyTo(rented);
            var bytes = rented.AsSpan(0, length);
            if (TryPlainData(bytes, out var data)) return data;
            // Anything else is read as text and as a form in full, so that every unusual body
            // (a byte-order mark, other fields, other escapes) is taken exactly as it always was.
            using var reader = new StreamReader(new MemoryStream(rented, 0, length, writable: false), System.Text.Encoding.UTF8);
            var form = QueryHelpers.ParseNullableQuery(reader.ReadToEnd());
            // Everything that is not exactly one "data" field is as unreadable as a bad envelope.
            return form is not null && form.TryGetValue("data", out var values) && values.Count == 1 ? values[0] : null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static readonly SearchValues<byte> PlainBase64 = SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789"u8);

    // What every client sends: "data=" and form-escaped Base64, whose only escapes are "+", "/"
    // and "=". Such a body is one field, and decoding it here gives what the form reader gives.
    // The escapes are undone in place, in the caller's own copy of the body.
    private static bool TryPlainData(Span<byte> body, out string data)
    {
        data = "";
        if (!body.StartsWith("data="u8)) return false;
        var value = body["data=".Length..];
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != (byte)'%') { if (!PlainBase64.Contains(value[i])) return false; }
            else if (i + 2 >= value.Length || Unescape(value[i + 1], value[i + 2]) == 0) return false;
            else i += 2;
        }
        // Checked whole before anything is undone, so a body given back to the form reader is as it came.
        var length = 0;
        for (var i = 0; i < value.Length; i++, length++)
        {
            if (value[i] != (byte)'%') value[length] = value[i];
            else
            {
                value[length] = Unescape(value[i + 1], value[i + 2]);
                i += 2;
            }
        }
        data = System.Text.Encoding.ASCII.GetString(value[..length]);
        return true;
    }

    // "%2B", "%2F" and "%3D" in either case; any other escape gives 0 and leaves the body to the form reader.
    private static byte Unescape(byte high, byte low) => (high, low | 0x20) switch
    {
        ((byte)'2', 'b') => (byte)'+',
        ((byte)'2', 'f') => (byte)'/',
        ((byte)'3', 'd') => (byte)'=',
        _ => 0,
    };

    // The reply's cipher text as Base64, encoded straight into the response in pieces of whole
    // 3-byte groups, instead of as a string that is then encoded again.
    public static async Task Base64Async(HttpContext http, EncipheredReply reply)
    {
        http.Response.StatusCode = reply.Status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        var length = reply.Cipher.Length;
        http.Response.ContentLength = (length + 2) / 3 * 4;
        var writer = http.Response.BodyWriter;
        var done = 0;
        while (done < length)
        {
            done += Encode(writer, reply.Cipher[done..]);
        }
        await writer.FlushAsync().ConfigureAwait(false);
    }

    private static int Encode(PipeWriter writer, ReadOnlySpan<byte> rest)
    {
        var span = writer.GetSpan(Math.Min(4096, (rest.Length + 2) / 3 * 4));
        var take = Math.Min(rest.Length, span.Length / 4 * 3);
        var status = Base64.EncodeToUtf8(rest[..take], span, out var consumed, out var written, isFinalBlock: take == rest.Length);
        if (status != OperationStatus.Done) throw new InvalidOperationException("the reply's Base64 did not fit its buffer");
        writer.Advance(written);
        return consumed;
    }

    // The rest of the body stays unread, so the connection cannot carry another request: the
    // client is told so, and Kestrel closes it after the answer instead of trying to skip the rest.
    public static Task TooLarge(HttpContext http)
    {
        http.Response.Headers.Connection = "close";
        return Plain(http, GameService.TooLarge.Status, GameService.TooLarge.Body);
    }

    public static Task Plain(HttpContext http, int status, string text)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        // With its length known the answer goes out in one piece instead of chunked.
        http.Response.ContentLength = System.Text.Encoding.UTF8.GetByteCount(text);
        return http.Response.WriteAsync(text);
    }
}
