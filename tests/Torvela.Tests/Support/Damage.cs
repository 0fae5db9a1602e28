/*
 * Builds reproducible cases of bad server replies from a run seed and a case number. Make takes a
 * valid reply apart into records of fields, lets the helpers change those lists in place, writes
 * them back as text, and may then damage the text and after that the envelope or the HTTP
 * exchange. Helpers return a short description of what they did, and these are joined into the
 * case's What. One Random serves the whole case, so adding, removing or reordering a draw changes
 * the cases that existing seeds produce.
 */
using System.Text;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Tests.Support;

/// <summary>The damage done to a valid reply; every choice comes from the case's own seed.</summary>
internal sealed class Damage(IReadOnlyList<Target> targets, string dress)
{
    /// <summary>
    /// Values at and just past the int and long limits, beside forms that parsers treat
    /// differently: signs, spaces, exponents, hexadecimal, non-ASCII digits. As doubles, 1e309
    /// overflows and 1e-400 underflows to zero.
    /// </summary>
    private static readonly string[] Edges =
    [
        "", "0", "-0", "+1", "-1", "1.5", "1e3", " 7", "7 ", "0x10", "1,5", "٣", "１",
        "2147483647", "2147483648", "-2147483648", "-2147483649",
        "9223372036854775807", "9223372036854775808", "-9223372036854775808", "-9223372036854775809",
        "NaN", "nan", "Infinity", "-Infinity", "∞", "1e308", "1e309", "-1e309", "4.9e-324", "1e-400",
        new string('9', 400), "1." + new string('0', 300) + "1",
    ];

    /// <summary>
    /// Limit on the size RecordCount aims for, in characters; with records of 100 characters it
    /// allows at most 20,000 of them.
    /// </summary>
    private const int MostReplyChars = 2_000_000;

    /// <summary>
    /// Put in raw, both inside single fields and anywhere in the finished text; Write escapes
    /// nothing, so a mark here can shift how the reply splits.
    /// </summary>
    private static readonly string[] Inserts = ["&", "`", "?", ",", ",,", "\n", "\r\n", "\t", "\0", "&&", "?1&", "``", "\u2028", "\uFEFF"];

    /// <summary>
    /// The last entry is a backslash, a u and four zeros as plain characters, not a NUL.
    /// </summary>
    private static readonly string[] Texts =
    [
        "Ünïcödé 日本語 🙂", "\u202Eevil", "a\u0301\u0301\u0301", "\u200B", " ", "null", "<b>x</b>", "%s%n", "{0}", "\\u0000",
    ];

    /// <summary>
    /// Not static because it is built from the dress parameter, which must have at least two
    /// characters or the slices throw. A dress of "0,1,2" gives "-2,1,2" and "2147483647,1,2": the
    /// slices assume a one-digit first entry.
    /// </summary>
    private readonly string[] _costumes =
    [
        "", "0", "0,328", dress + ",5", "x,y,z", "-2," + dress[2..], "2147483647" + dress[1..], "99999999999" + dress[1..],
        string.Join(',', Enumerable.Repeat("-1", 20)), string.Join(',', Enumerable.Repeat("999999", 20)), ",,,,,,,,,,,,,,,,,,,",
        string.Join(',', Enumerable.Repeat(dress, 50)),
    ];

    /// <summary>
    /// Several entries are near misses of "1", with a space, a leading zero, a decimal part or
    /// another script's digit, to catch loose parsing.
    /// </summary>
    private static readonly string[] Results = ["0", "1", "2", "3", "9", "", "-1", " 1", "1 ", "01", "1.0", "١", "true", "?"];

    private static readonly string[] Names =
    [
        Replies.Error, Replies.BanUser, Replies.KeyError, "", "LOGIN", "BuyItem", " buyitem", "buyitem ", "buy item",
        "unknown", "getcharinfo2", "\0", "error ", "Error",
    ];

    private static readonly string[] Bodies =
    [
        "", " ", "\n", "<html><body>502 Bad Gateway</body></html>", "not base64 at all!", "AAAA", "AAAAAAAAAAAAAAAAAAAAAA==",
        "====", "null", "{\"error\":1}", new string('A', 100_000),
    ];

    /// <summary>
    /// Targets are taken in turn by index, so a run of consecutive numbers as long as the list
    /// covers them all. The list must not be empty and index must not be negative.
    /// </summary>
    public Case Make(int seed, int index)
    {
        var r = new Random(CaseSeed(seed, index));
        var target = targets[index % targets.Count];
        // A valid reply that does not parse is a mistake in the test's own catalogue, so it throws
        // and does not become a case.
        if (!ReplyText.TryParse(target.Valid(r), out var name, out var result, out var payload))
            throw new InvalidOperationException($"{target} makes a valid reply that does not parse");
        // Copied into lists that can be changed, because the damage steps edit them in place and
        // later steps see the earlier changes.
        var records = ReplyText.Records(payload).Select(x => ReplyText.Fields(x).ToList()).ToList();
        // Null writes the reply normally, an empty text leaves out the last end mark, and any
        // other text follows the last record.
        string? tail = null;
        var what = new List<string>();

        // Most cases damage the records or the head; some damage the text, the envelope or the exchange.
        var steps = r.Next(1, 4);
        for (var s = 0; s < steps; s++)
        {
            // The bounds are cumulative percentages: 45 falls to Separator, while 80 or more ends
            // the loop, so a first roll of 85 leaves the records as they were. A later name,
            // result or tail replaces an earlier one, though both stay in the description.
            var pick = r.Next(100);
            if (pick < 22) what.Add(EdgeNumber(r, records));
            else if (pick < 30) what.Add(FieldCount(r, records));
            else if (pick < 40) what.Add(RecordCount(r, records));
            else if (pick < 50) what.Add(Separator(r, records));
            else if (pick < 56) what.Add(OddText(r, records));
            else if (pick < 62) what.Add(CostumeDamage(r, records));
            else if (pick < 68) { name = Pick(r, r.Next(2) == 0 ? Names : targets.Select(t => t.Request.Name).ToArray()); what.Add($"name \"{name}\""); }
            else if (pick < 76) { result = Pick(r, Results); what.Add($"result \"{result}\""); }
            else if (pick < 80) { tail = r.Next(2) == 0 ? "" : "junk`1"; what.Add(tail.Length == 0 ? "no end mark after the last record" : "text after the last record"); }
            else break; // the rest below act on the whole text
        }
        var plain = Write(name, result, records, tail);

        // One roll allows at most one kind of text damage: 6% cut, 4% insertion, 2% byte-order
        // mark, otherwise none.
        var pickText = r.Next(100);
        if (pickText < 6 && plain.Length > 0)
        {
            // The position is below the length, so a cut removes at least one character and may
            // leave nothing. The insertion below may also fall at the very end, hence its + 1.
            var at = Between(plain, r.Next(plain.Length));
            plain = plain[..at];
            what.Add($"cut at {at}");
        }
        else if (pickText < 10 && plain.Length > 0)
        {
            var at = Between(plain, r.Next(plain.Length + 1));
            plain = plain[..at] + Pick(r, Inserts) + plain[at..];
            what.Add($"a separator put in at {at}");
        }
        else if (pickText < 12)
        {
            plain = "\uFEFF" + plain;
            what.Add("a byte-order mark first");
        }

        Func<string, string> envelope = Wire.Seal;
        HttpAnswer? failure = null;
        // Cipher damage (6%) and HTTP failure (4%) exclude each other; otherwise the text is
        // sealed as usual, whatever was done to it above.
        var pickWire = r.Next(100);
        if (pickWire < 6)
        {
            (envelope, var how) = CipherDamage(r);
            what.Add("cipher damage: " + how);
        }
        else if (pickWire < 10)
        {
            (failure, var how) = HttpFailure(r, plain);
            what.Add("HTTP: " + how);
        }
        // Reached with nothing listed in about 0.2 × 0.88 × 0.9, or 16%, of cases; these check
        // that an undamaged reply still works.
        if (what.Count == 0) what.Add("the valid reply itself");
        return new Case(target, plain, envelope, failure, string.Join(", ", what));
    }

    // The same run seed and case number give the same case in every process (HashCode would not).
    private static int CaseSeed(int seed, int index)
    {
        // Seed 1 and index 2 pack into 0x100000002, so no two pairs start out equal. The casts to
        // uint stop a negative index from filling the upper half with ones. The steps below spread
        // the bits, so neighbouring cases get unlike seeds.
        var z = (ulong)(uint)seed << 32 | (uint)index;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(z ^ (z >> 31));
    }

    private static (Func<string, string>, string) CipherDamage(Random r)
    {
        // All three values are drawn now, whichever kind uses them, so the returned function needs
        // no Random and gives the same result however often it is called. Random.Next() is never
        // negative, which keeps the remainders taken from bit usable as positions.
        var kind = r.Next(9);
        var bit = r.Next();
        var body = Pick(r, Bodies);
        // The cut keeps between 0 and length - 1 characters: for 24 characters and bit 30, 30 % 24
        // is 6 and 17 remain.
        return kind switch
        {
            0 => (p => FlipBit(Wire.Seal(p), bit), "one bit flipped"),
            1 => (p => { var s = Wire.Seal(p); return s[..Math.Max(0, s.Length - 1 - bit % Math.Max(1, s.Length))]; }, "the envelope cut short"),
            2 => (p => DropLastBlock(Wire.Seal(p)), "the last block dropped"),
            3 => (p => Wire.Seal(p) + "AAAAAAAAAAAAAAAAAAAAAA==", "a block too many"),
            4 => (p => WireCipher.Encrypt(p, "fedcba9876543210fedcba9876543210"), "another key"),
            5 => (p => p, "not enciphered"),
            6 => (p => Wire.Seal(Wire.Seal(p)), "enciphered twice"),
            7 => (p => InsertBreaks(Wire.Seal(p)), "line breaks inside the Base64"),
            _ => (_ => body, $"a body of {body.Length} chars that is no envelope"),
        };
    }

    /// <summary>
    /// Status 0 with an error text stands for no answer at all; the others carry a status and a
    /// body. The sealed reply under status 500 holds the text after any damage done to it.
    /// </summary>
    private static (HttpAnswer, string) HttpFailure(Random r, string plain)
        => r.Next(6) switch
        {
            0 => (new HttpAnswer(0, null, "cannot connect"), "no connection"),
            1 => (new HttpAnswer(0, null, "timed out"), "a time-out"),
            2 => (new HttpAnswer(500, "", null), "status 500, empty body"),
            3 => (new HttpAnswer(503, "<html>Service Unavailable</html>", null), "status 503 with a page"),
            4 => (new HttpAnswer(500, Wire.Seal(plain), null), "status 500 around a sealed reply"),
            _ => (new HttpAnswer(204, "", null), "status 204"),
        };

    private static string FlipBit(string sealedText, int bit)
    {
        // Works on the decoded bytes, so the result is still valid Base64 and only the content is
        // wrong. With 32 bytes, bit 300 becomes 300 % 256 = 44, which is bit 4 of byte 5.
        var bytes = Convert.FromBase64String(sealedText);
        var at = bit % (bytes.Length * 8);
        bytes[at / 8] ^= (byte)(1 << (at % 8));
        return Convert.ToBase64String(bytes);
    }

    private static string DropLastBlock(string sealedText)
    {
        // Needs at least 16 bytes, or the negative length throws; exactly 16 gives an empty body.
        var bytes = Convert.FromBase64String(sealedText);
        return Convert.ToBase64String(bytes, 0, bytes.Length - 16);
    }

    private static string InsertBreaks(string s)
    {
        var sb = new StringBuilder();
        // A break follows the last piece too, so 24 characters become 20 and 4, each with its own
        // line end.
        for (var i = 0; i < s.Length; i += 20) sb.Append(s, i, Math.Min(20, s.Length - i)).Append("\r\n");
        return sb.ToString();
    }

    private static string EdgeNumber(Random r, List<List<string>> records)
    {
        // Any field may be chosen, whether or not it held a number. With no field to change, the
        // records stay as they are and the description says so.
        if (!TryField(r, records, out var rec, out var f)) return "no field for a number";
        var v = Pick(r, Edges);
        records[rec][f] = v;
        return $"field {f} of record {rec} = \"{Short(v)}\"";
    }

    private static string FieldCount(Random r, List<List<string>> records)
    {
        if (records.Count == 0) return "no record to change";
        var rec = r.Next(records.Count);
        var fields = records[rec];
        // A record emptied by an earlier step fails the first case's guard and goes to the
        // default, which leaves it empty.
        switch (r.Next(4))
        {
            case 0 when fields.Count > 0:
                var at = r.Next(fields.Count);
                fields.RemoveAt(at);
                return $"field {at} of record {rec} left out";
            case 1:
                fields.Add(Pick(r, Edges));
                return $"a field too many in record {rec}";
            case 2:
                records[rec] = [""];
                return $"record {rec} empty";
            default:
                // Keeps 1 to Count - 1 fields, so five become one to four. A single field is kept,
                // because the upper bound of Next is exclusive and is never below 2.
                records[rec] = fields.Take(r.Next(1, Math.Max(2, fields.Count))).ToList();
                return $"record {rec} cut to {records[rec].Count} field(s)";
        }
    }

    private static string RecordCount(Random r, List<List<string>> records)
    {
        var roll = r.Next(1000);
        // Out of 1,000 rolls, 250 give no records, 650 give 2 to 19, 95 give 20 to 499 and 5 give
        // 5,000 to 19,999, so huge replies stay rare.
        var n = roll switch
        {
            < 250 => 0,
            < 900 => r.Next(2, 20),
            < 995 => r.Next(20, 500),
            _ => r.Next(5_000, 20_000),
        };
        if (records.Count == 0) return "no record to repeat";
        // Kept to a few megabytes: a reply of gigabytes would test the test machine, not the game.
        var size = records.Sum(x => x.Sum(f => f.Length + 1)) / records.Count;
        // Size is the average record length with one mark counted per field; at 400 characters n
        // is held to 5,000. Max guards against dividing by zero when the records have no fields.
        n = Math.Min(n, MostReplyChars / Math.Max(1, size));
        var source = records.ToList();
        records.Clear();
        // Goes round the source, so three records and n = 5 give 0, 1, 2, 0, 1, and a small n
        // drops records. Each repeat is its own list, so later damage to one does not show in the
        // others.
        for (var i = 0; i < n; i++) records.Add(source[i % source.Count].ToList());
        return $"{n} record(s)";
    }

    private static string Separator(Random r, List<List<string>> records)
    {
        if (!TryField(r, records, out var rec, out var f)) return "no field for a separator";
        var v = records[rec][f];
        // The + 1 lets the mark land after the last character, and makes an empty field a valid
        // choice.
        var at = Between(v, r.Next(v.Length + 1));
        var mark = Pick(r, Inserts);
        records[rec][f] = v[..at] + mark + v[at..];
        return $"\"{Escape(mark)}\" inside field {f} of record {rec}";
    }

    private static string OddText(Random r, List<List<string>> records)
    {
        if (!TryField(r, records, out var rec, out var f)) return "no field for a text";
        // One roll in 20 gives 100,000 characters and three give 5,000; the rest take a short odd
        // text.
        var roll = r.Next(20);
        records[rec][f] = roll switch
        {
            0 => new string('x', 100_000),
            < 4 => new string('w', 5_000),
            _ => Pick(r, Texts),
        };
        return $"field {f} of record {rec} = a text of {records[rec][f].Length} chars";
    }

    private string CostumeDamage(Random r, List<List<string>> records)
    {
        // Costume strings and the login's position lists are the fields that hold commas.
        var lists = new List<(int rec, int f)>();
        for (var rec = 0; rec < records.Count; rec++)
            for (var f = 0; f < records[rec].Count; f++)
                if (records[rec][f].Contains(ReplyText.ListMark)) lists.Add((rec, f));
        // Without a list in the reply the step still does damage, by putting an edge number into
        // some field.
        if (lists.Count == 0) return EdgeNumber(r, records);
        var (at, field) = lists[r.Next(lists.Count)];
        var v = Pick(r, _costumes);
        records[at][field] = v;
        return $"field {field} of record {at} = the list \"{Short(v)}\"";
    }

    /// <summary>
    /// Picks a record, then a field in it. It fails when there are no records or the picked one has
    /// no fields, even if others have some; callers must then leave the indexes unused.
    /// </summary>
    private static bool TryField(Random r, List<List<string>> records, out int rec, out int f)
    {
        rec = f = 0;
        if (records.Count == 0) return false;
        rec = r.Next(records.Count);
        if (records[rec].Count == 0) return false;
        f = r.Next(records[rec].Count);
        return true;
    }

    private static string Write(string name, string result, List<List<string>> records, string? tail)
    {
        var sb = new StringBuilder(name.Length + 16 + records.Count * 32);
        sb.Append(name).Append(ReplyText.CodeMark).Append(result).Append(ReplyText.HeadEnd);
        for (var i = 0; i < records.Count; i++)
        {
            sb.AppendJoin(ReplyText.FieldMark, records[i]);
            // HeadEnd also ends records. Two records are both closed when tail is null or has
            // text, but with an empty tail only the first is.
            if (i < records.Count - 1 || tail is null || tail.Length > 0) sb.Append(ReplyText.HeadEnd);
        }
        if (tail is { Length: > 0 }) sb.Append(tail);
        return sb.ToString();
    }

    // A cut between the halves of a surrogate pair would make a text no server can send in UTF-8.
    private static int Between(string text, int at) => at > 0 && at < text.Length && char.IsLowSurrogate(text[at]) ? at - 1 : at;

    /// <summary>
    /// The array must not be empty, or the index is out of range.
    /// </summary>
    private static T Pick<T>(Random r, T[] from) => from[r.Next(from.Length)];

    private static string Short(string v) => v.Length > 40 ? v[..40] + $"...({v.Length})" : Escape(v);

    /// <summary>
    /// Keeps NUL and line ends visible and the case's description on one line.
    /// </summary>
    private static string Escape(string v) => v.Replace("\0", "\\0").Replace("\n", "\\n").Replace("\r", "\\r");
}
