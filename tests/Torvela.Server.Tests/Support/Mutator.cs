using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Wire;

namespace Torvela.Server.Tests.Support;

/// <summary>Makes mutants from the well-formed requests, all from one seeded generator.</summary>
internal sealed class Mutator(Random random, List<(string, string?)[]> bases, WirePlayer victim, WirePlayer entrant, int maxBody)
{
    private const string OtherKey = "fedcba9876543210";

    private static readonly string[] Edges =
    [
        "0", "-0", "+0", "1", "-1", "+1", "2", "59", "60", "61", "2147483647", "2147483648", "-2147483648", "-2147483649",
        "4294967296", "9223372036854775807", "9223372036854775808", "-9223372036854775808", "-9223372036854775809",
        "99999999999999999999999999999999", "00000000000000000001", "1.0", "1.5", "1e3", "-1e-3", "0x10", "1_000", "1,000",
        " 1", "1 ", "\t1", "1\n", "١٢", "１２", "NaN", "-NaN", "Infinity", "-Infinity", "∞", "3.4028235E+38", "-3.4028235E+38",
        "3.5E+38", "1e309", "-1e309", "4.9E-324", "true", "null", "[]", "{}", "", "-", "+", ".", "e", "1e", "--1", "½",
    ];

    private static readonly string[] Texts =
    [
        "a&b", "a`b", "a?b", "a,b", "&&&", "```", "???", "&1?2`3,4&", "\u0000", "\u0001\u001F\u007F", "line\nbreak", "\r\n",
        "\u2028\u2029", "\u202Eevil\u202C", "\u200F\u061C", "😀👩‍👩‍👧", "한글 이름", "𝔘𝔫𝔦𝔠𝔬𝔡𝔢", "e\u0301\u0301\u0301", "\uFEFF", "\uFFFF\uFFFE",
        "' OR '1'='1", "\"; DROP TABLE accounts; --", "%00", "%s%n", "{0}", "<script>", "../../etc/passwd", "\\", "\"", "/",
        "select", "login", "UserID", "-1,-1,-1", "  ", "fuzz-login", "Victim", "NoName0001",
    ];

    private const string Separators = "&`?,\u2028\u202E\uFEFF";

    private static readonly string[] Selects =
    [
        "", " login", "login ", "LOGIN", "Login", "buyItem", "unknown", "adsreward\u0000", "getcharinfo;", "constructor",
        "__proto__", "toString", "admin", "ban", "unban", "settle", "0", new string('x', 64), new string('y', 65), "소개",
    ];

    private static readonly string[] Keys = [.. typeof(RequestKeys).GetFields().Select(f => (string)f.GetValue(null)!), "userid", "USERID", "loginkey", "", " ", "select ", "x"];

    public Mutant Next()
    {
        var fields = bases[random.Next(bases.Count)].ToList();
        return random.Next(100) switch
        {
            < 45 => Fields(fields),
            < 65 => BrokenJson(fields),
            < 85 => BrokenEnvelope(fields),
            _ => Flipped(fields),
        };
    }

    // A readable request of mutated fields: unless two keys come out the same, which the reader refuses.
    private Mutant Fields(List<(string Key, string? Value)> fields)
    {
        var what = new List<string>();
        for (var n = random.Next(1, 4); n > 0; n--) what.Add(MutateFields(fields));
        var json = WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value)));
        var repeated = fields.Select(f => f.Key).Distinct(StringComparer.Ordinal).Count() != fields.Count;
        // A cut may split a surrogate pair; the reader refuses the half left.
        var halfPair = fields.Any(f => HalfPair(f.Key) || HalfPair(f.Value));
        return new Mutant(WireCipher.Encrypt(json, ServerFixture.Key), repeated || halfPair ? Expect.Unreadable : Expect.Readable,
            string.Join("; ", what), json, Sender(fields), Select(fields));
    }

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static bool HalfPair(string? text)
    {
        if (text is null) return false;
        try
        {
            Strict.GetByteCount(text);
            return false;
        }
        catch (EncoderFallbackException)
        {
            return true;
        }
    }

    private string MutateFields(List<(string Key, string? Value)> f)
    {
        int At() => random.Next(f.Count);
        switch (f.Count == 0 ? 4 : random.Next(12))
        {
            case 0 or 1 or 2:
            {
                var at = At();
                var value = Value(f[at].Value);
                f[at] = (f[at].Key, value);
                return $"value of {f[at].Key}";
            }
            case 3:
            {
                var at = At();
                var key = f[at].Key;
                f.RemoveAt(at);
                return $"no {key}";
            }
            case 4:
                f.Add((Pick(Keys), Value(null)));
                return "a field more";
            case 5:
            {
                var at = At();
                f[at] = (Pick(Keys), f[at].Value);
                return "a key renamed";
            }
            case 6:
            {
                var at = f.FindIndex(x => x.Key == RequestKeys.Select);
                var select = random.Next(2) == 0 ? Pick(Selects) : Pick(RequestCatalogue.All).Name;
                if (at >= 0) f[at] = (RequestKeys.Select, select);
                return $"select {select}";
            }
            case 7:
            {
                // Another account, or the account's id in another spelling, with the same login key.
                var other = Pick(new[] { entrant.User, "0" + victim.User, victim.User + " ", "-" + victim.User, "999999", "1" });
                var key = random.Next(2) == 0 ? RequestKeys.UserID : RequestKeys.UserIDLoginKey;
                Set(f, key, other);
                return $"{key} {other}";
            }
            case 8:
            {
                var key = Get(f, RequestKeys.LoginKey);
                var wrong = int.TryParse(key, CultureInfo.InvariantCulture, out var k) && random.Next(2) == 0
                    ? (k + Pick(new[] { 1, -1, 1 << 20 })).ToString(CultureInfo.InvariantCulture)
                    : Pick(Edges);
                Set(f, RequestKeys.LoginKey, wrong);
                return "wrong login key";
            }
            case 9:
            {
                var size = Pick(new[] { GameService.MaxValueLength, GameService.MaxValueLength + 1, 5000, 100_000 });
                var at = At();
                f[at] = (f[at].Key, new string(Pick(new[] { '1', 'a', '&', '한' }), size));
                return $"{f[at].Key} of {size}";
            }
            case 10:
            {
                var more = Pick(new[] { GameService.MaxMembers, GameService.MaxMembers + 1, 200 }) - f.Count;
                for (var i = 0; i < more; i++) f.Add(("extra" + i.ToString(CultureInfo.InvariantCulture), "v"));
                if (random.Next(2) == 0) f.Add((new string('k', GameService.MaxKeyLength + 1), "v"));
                return "many fields";
            }
            default:
            {
                var at = f.FindIndex(x => x.Key == RequestKeys.CostumeIndex);
                if (at < 0) return "no costume";
                f[at] = (RequestKeys.CostumeIndex, Costume());
                return "costume " + f[at].Value;
            }
        }
    }

    private string? Value(string? old) => random.Next(10) switch
    {
        0 => null,
        < 4 => Pick(Edges),
        < 6 => Pick(Texts),
        6 => RandomText(random.Next(1, 40)),
        7 when old is { Length: > 0 } => old[..random.Next(old.Length)],
        8 when old is not null => old + Pick(Edges),
        _ => Costume(),
    };

    private string Costume()
    {
        var n = Pick(new[] { 20, 20, 20, 19, 21, 0, 1, 40 });
        var items = new[] { "-1", "0", "328", "200", "201", "202", "203", "300", "301", "400", "1000", "-2", "2147483647", "99999999999", " 1", "", "x" };
        return string.Join(random.Next(8) == 0 ? ";" : ",", Enumerable.Range(0, n).Select(_ => random.Next(3) == 0 ? "-1" : Pick(items)));
    }

    // Any text of whole characters: letters of many scripts, separators, controls, pairs of surrogates.
    private string RandomText(int length)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < length; i++)
        {
            var c = random.Next(6) switch
            {
                0 => random.Next(0, 0x20),
                1 => random.Next(0x20, 0x7F),
                2 => random.Next(0xA0, 0x3000),
                3 => random.Next(0xAC00, 0xD7A4),
                4 => random.Next(0x1F300, 0x1FAFF),
                _ => Separators[random.Next(Separators.Length)],
            };
            sb.Append(char.ConvertFromUtf32(c));
        }
        return sb.ToString();
    }

    // A good cipher around a text that is not a flat object of texts.
    private Mutant BrokenJson(List<(string Key, string? Value)> fields)
    {
        var json = WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value)));
        var first = fields[random.Next(fields.Count)];
        var quoted = WireJson.Write([new(first.Key, first.Value)])[1..^1];
        var key = WireJson.Write([new(first.Key, "")])[1..^4];
        var broken = random.Next(16) switch
        {
            0 => ("cut", json[..random.Next(json.Length)]),
            1 => ("an array", "[" + json + "]"),
            2 => ("a nested value", json.Replace(quoted, key + ":" + json)),
            3 => ("a number", json.Replace(quoted, key + ":" + Pick(new[] { "1", "-1", "1e400", "0.5", "2147483648" }))),
            4 => ("a boolean", json.Replace(quoted, key + ":" + Pick(new[] { "true", "false" }))),
            5 => ("an array value", json.Replace(quoted, key + ":[\"1\"]")),
            6 => ("a repeated key", json[..^1] + "," + quoted + "}"),
            7 => ("text after", json + Pick(new[] { "x", "{}", ",", "]", "\u0000" })),
            8 => ("a lone surrogate", json[..^1] + ",\"k\":\"\\uD800\"}"),
            9 => ("a comment", json[..^1] + "/*c*/}"),
            10 => ("a trailing comma", json[..^1] + ",}"),
            11 => ("single quotes", json.Replace('"', '\'')),
            12 => ("a bare value", Pick(new[] { "\"login\"", "1", "null", "true", "", " ", "{", "}" })),
            13 => ("a bad escape", json[..^1] + ",\"k\":\"\\x41\"}"),
            14 => ("a raw control character", json[..^1] + ",\"k\":\"a\u0001b\"}"),
            _ => ("too deep", new string('[', 100) + new string(']', 100)),
        };
        return new Mutant(WireCipher.Encrypt(broken.Item2, ServerFixture.Key), Expect.Unreadable, "JSON " + broken.Item1, broken.Item2, null, null);
    }

    // An envelope that cannot be read: each of these cannot come out whole.
    private Mutant BrokenEnvelope(List<(string Key, string? Value)> fields)
    {
        var json = WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value)));
        var envelope = WireCipher.Encrypt(json, ServerFixture.Key);
        var bytes = Convert.FromBase64String(envelope);
        (string, string?) damaged = random.Next(10) switch
        {
            0 => ("another key", WireCipher.Encrypt(json, Pick(new[] { OtherKey, "0123456789abcdef0123456789abcdeg", "0123456789abcdef01234567" }))),
            1 => ("cut inside Base64", Cut(envelope)),
            // The JSON is printable text, so a whole block of it never ends in padding.
            2 when bytes.Length > 16 => ("cut at a block", Convert.ToBase64String(bytes, 0, 16 * random.Next(1, bytes.Length / 16))),
            3 => ("a stray character", envelope.Insert(random.Next(envelope.Length + 1), Pick(new[] { "!", "*", "-", "_", ".", "%", "é", "=", "\u0000" }))),
            4 => ("not Base64", Pick(new[] { "", "=", "====", "garbage", json, Uri.EscapeDataString(envelope) == envelope ? "%%" : Uri.EscapeDataString(envelope) })),
            5 => ("no envelope", null),
            6 => ("not whole blocks", Convert.ToBase64String(bytes.AsSpan(0, bytes.Length - random.Next(1, 16)))),
            7 => ("not UTF-8", Seal([.. Encoding.ASCII.GetBytes("{\"select\":\""), 0xFF, 0xFE, 0xC0, 0x80, .. Encoding.ASCII.GetBytes("\"}")])),
            8 => ("an overlong zero", Seal([.. Encoding.ASCII.GetBytes("{\"s\":\""), 0xC0, 0x80, .. Encoding.ASCII.GetBytes("\"}")])),
            _ => ("bad padding", Seal(Encoding.ASCII.GetBytes(json), pad: (byte)random.Next(17, 256))),
        };
        return new Mutant(damaged.Item2, Expect.Unreadable, damaged.Item1, json, Sender(fields), Select(fields));
    }

    // A flip somewhere in the envelope: almost always unreadable, but a flip in Base64's spare bits reads the same.
    private Mutant Flipped(List<(string Key, string? Value)> fields)
    {
        var json = WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value)));
        var envelope = WireCipher.Encrypt(json, ServerFixture.Key);
        string what, flipped;
        switch (random.Next(4))
        {
            case 0:
            {
                var bytes = Convert.FromBase64String(envelope);
                var at = random.Next(bytes.Length);
                bytes[at] ^= (byte)(1 << random.Next(8));
                (what, flipped) = ($"bit flip at byte {at}", Convert.ToBase64String(bytes));
                break;
            }
            case 1:
            {
                var at = random.Next(envelope.Length);
                const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
                (what, flipped) = ($"Base64 letter at {at}", envelope[..at] + alphabet[random.Next(64)] + envelope[(at + 1)..]);
                break;
            }
            case 2:
                (what, flipped) = ("white space inside", envelope.Insert(random.Next(envelope.Length + 1), Pick(new[] { " ", "\n", "\t", "\r\n" })));
                break;
            default:
                (what, flipped) = ("a byte order mark", WireCipher.Encrypt("\uFEFF" + json, ServerFixture.Key));
                break;
        }
        return new Mutant(flipped, Expect.Either, what, json, Sender(fields), Select(fields));
    }

    /// <summary>The form an HTTP mutant is posted in, and what the form makes of it.</summary>
    public (string Body, Expect Expect) Form(Mutant m)
    {
        var data = m.Envelope is null ? null : Uri.EscapeDataString(m.Envelope);
        return random.Next(12) switch
        {
            0 => ("", Expect.Unreadable),
            1 => ("other=" + data, Expect.Unreadable),
            2 => ("data=" + data + "&data=" + data, Expect.Unreadable),
            3 => ("data=%ZZ" + data, Expect.Unreadable),
            4 => ("data=" + m.Envelope, Expect.Either), // unescaped: a "+" reads as a space, a "%2B" as a "+"
            5 => ("data=" + data + "&x=1", m.Expect),
            6 => ("data=" + new string('A', maxBody + 1), Expect.Unreadable),
            _ => (m.Envelope is null ? "" : "data=" + data, m.Expect),
        };
    }

    private string Cut(string envelope)
    {
        var trimmed = envelope.TrimEnd('=');
        var length = random.Next(trimmed.Length);
        if (length % 4 == 0) length = Math.Max(1, length - 1);
        return trimmed[..length];
    }

    private static string Seal(byte[] plain, byte? pad = null)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(ServerFixture.Key);
        if (pad is null) return Convert.ToBase64String(aes.EncryptCbc(plain, new byte[16], PaddingMode.PKCS7));
        var padded = plain.Concat(Enumerable.Repeat(pad.Value, 16 - plain.Length % 16)).ToArray();
        return Convert.ToBase64String(aes.EncryptCbc(padded, new byte[16], PaddingMode.None));
    }

    private static string? Get(List<(string Key, string? Value)> f, string key) => f.FirstOrDefault(x => x.Key == key).Value;

    private static void Set(List<(string Key, string? Value)> f, string key, string? value)
    {
        var at = f.FindIndex(x => x.Key == key);
        if (at >= 0) f[at] = (key, value);
        else f.Add((key, value));
    }

    private static string? Sender(List<(string Key, string? Value)> f) => Get(f, RequestKeys.UserID);

    private static string? Select(List<(string Key, string? Value)> f) => Get(f, RequestKeys.Select);

    private T Pick<T>(IReadOnlyList<T> from) => from[random.Next(from.Count)];
}
