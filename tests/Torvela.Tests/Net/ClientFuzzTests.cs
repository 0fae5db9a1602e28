/*
 * Drives the game client with randomly damaged server replies and checks that it stays usable.
 * Damage.Make turns a run seed and a case number into a Case; Rig.Run sends that case's request,
 * lets FuzzHttp hand back the damaged reply, and returns a description of the first fault or null.
 * The game's state lives in the statics of Main, so cases run one after another and Rig.Reset must
 * come before each. A small theory beside the fuzz run pins down exact balances and messages for a
 * few chosen replies.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;
using Xunit.Abstractions;

namespace Torvela.Tests.Net;

/// <summary>
/// Valid replies of every request, damaged at random and fed through the real transport and
/// handlers of one open dressing room, each with its own request in flight. After each the frame
/// loop has not thrown, no task died, the transport is free, the next request goes out and the
/// player has a message or a screen with a button to go on. One game serves every case: the
/// state a case may touch is put back before the next.
/// </summary>
public class ClientFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The long count applies when TORVELA_LONG is "1". With no seed in the environment the default
    /// below is used, so two ordinary runs try the same cases.
    /// </summary>
    private const int PlainCases = 100_000, LongCases = 1_000_000;
    private const int DefaultSeed = 20261224;

    // Legitimate replies queue at most this many messages (a job's claim: its item and its pay).
    private const int MostMessagesPerReply = 2;

    /// <summary>
    /// Valid replies carry this costume, and the Costumes table splices damaged ones out of it.
    /// </summary>
    private static readonly string Dress = DressingFixture.Costume();

    // Shown windows over the dressing room, each with the button that leaves it.
    private static readonly (int panel, int button)[] Overlays =
    [
        (100, 101),    // title: start
        (1300, 1302),  // saved outfits: close
        (1500, 1501),  // contest ranking: close
        (1600, 1602),  // contest: close
        (1900, 1901),  // part-time jobs: close
        (2100, 2101),  // running job: close
        (2700, 2702),  // town: back
        (2800, 2814),  // town store: back
    ];

    /// <summary>A request of the catalogue: how the game sends it and a valid reply the catalogue's records write.</summary>
    private sealed record Target(Request Request, Action Send, Func<Random, string> Valid);

    /// <summary>
    /// Make picks an entry by case number modulo the length: with 13 entries, cases 0, 13 and 26
    /// are logins. Adding, removing or reordering entries therefore changes what an existing case
    /// number means. Each Send must post its request before it returns, because Run compares the
    /// post count straight after the call.
    /// </summary>
    private static readonly Target[] Targets =
    [
        new(Login.Request, () => Main.m_PHPServerLayer.StartTask(Main.m_PHPServerLayer.REQ_Login(), "REQ_Login"),
            _ => Replies.Write(Login.Request, "1", [LoginRecord()])),
        new(GetCharInfo.Request, () => Main.m_UserData.StartTask(Main.m_UserData.REQ_getcharinfo(), "REQ_getcharinfo"),
            r => Replies.Write(GetCharInfo.Request, "1", Some(r, i => new GetCharInfo.Record(100 + i, Dress)))),
        new(BuyItem.Request, () => Room.StartTask(Room.REQ_buyitem(200), "REQ_buyitem"),
            _ => Replies.Write(BuyItem.Request, "1", [new BuyItem.Record(200, 700)])),
        new(SaveCostume.Request, () => Room.ClickSaveDeck(),
            r => Replies.Write(SaveCostume.Request, "1", [new SaveCostume.Record(r.Next(10, 99), Dress)])),
        new(DeleteCostume.Request, () => Main.m_DeckListWindow.StartTask(Main.m_DeckListWindow.REQ_deletecostume(7), "REQ_deletecostume"),
            _ => Replies.Write(DeleteCostume.Request, "1", [new DeleteCostume.Record(7)])),
        new(StartAlba.Request, () => Main.m_AlbaWindow.StartTask(Main.m_AlbaWindow.REQ_startalba(1), "REQ_startalba"),
            _ => Replies.Write(StartAlba.Request, "1", [new StartAlba.Record(1, 1_800_000_000, 2)])),
        new(EndAlba.Request, () => Main.m_AlbaWindow.StartTask(Main.m_AlbaWindow.REQ_endalba(), "REQ_endalba"),
            r => Replies.Write(EndAlba.Request, "1", [new EndAlba.Record(1, 3, 900, 10, r.Next(2) == 0 ? -1 : 202)])),
        new(AdsReward.Request, () => Room.StartTask(Room.REQ_adsreward(), "REQ_adsreward"),
            _ => Replies.Write(AdsReward.Request, "1", [new AdsReward.Record(50, 1050)])),
        new(UploadContest.Request, () => Room.StartTask(Room.REQ_uploadcontest(), "REQ_uploadcontest"),
            _ => Replies.Write(UploadContest.Request, "1", [new UploadContest.Record()])),
        new(GetContestCostume.Request, () => Main.m_ContestWindow.PreOpenWindow(),
            r => Replies.Write(GetContestCostume.Request, "1", Some(r, i => new GetContestCostume.Record(i, "P" + i, Dress, "u" + i)))),
        new(ContestVote.Request, () => Main.m_ContestWindow.ClickVote(new DeckInfo { m_id = 4, m_UserID = "u4" }),
            _ => Replies.Write(ContestVote.Request, "1", [new ContestVote.Record(990)])),
        new(ContestRanking.Request, () => Main.m_ContestRankingWindow.OpenWindow(),
            r => Replies.Write(ContestRanking.Request, "1", Some(r, i => new ContestRanking.Record("P" + i, Dress, 30 - i)))),
        // Into the town, whose first report goes out as it opens; the damaged players then walk and dress there.
        new(ReportMyPos.Request, () => Room.ClickTown(),
            r => Replies.Write(ReportMyPos.Request, "1", Some(r, i => new ReportMyPos.Record(50 + i, "p" + i, i * 10.5f, -3.25f, Dress, "hi", 0, 1_800_000_000.5)))),
    ];

    /// <summary>
    /// Read afresh at each use rather than stored, so it follows the window Main holds after a
    /// faulty case has led to a new Rig.
    /// </summary>
    private static SelectCharWindow Room => Main.m_SelectCharWindow;

    /// <summary>
    /// Gives 1 to 4 records, as the upper bound of Next is exclusive, with indexes counting from 0.
    /// </summary>
    private static IEnumerable<T> Some<T>(Random r, Func<int, T> record) => Enumerable.Range(0, r.Next(1, 5)).Select(record);

    /// <summary>
    /// Nothing here is random, so two login cases differ by their damage alone.
    /// </summary>
    private static Login.Record LoginRecord() => new(
        "Mina", "17", 4242, "C0DE", 777, 1234567, Wire.PositionList("ITM3", 0, 0, 1), "", string.Join(',', Wire.JobCounts),
        -1, 0, 1798000000.5, 821, 3, 8.1);

    /// <summary>
    /// Runs the whole range on one rig as long as no case fails, and fails once at the end with a
    /// sample fault for each kind.
    /// </summary>
    [Fact]
    public void Damaged_replies_to_every_request_leave_the_game_answering_and_a_way_on()
    {
        // The seed and case number printed with a fault are enough to rebuild it, since Make takes
        // nothing else.
        var seed = EnvInt("TORVELA_FUZZ_SEED") ?? DefaultSeed;
        // A case number set here wins over TORVELA_LONG: the range becomes that single case, for
        // example 57 up to but not including 58.
        var only = EnvInt("TORVELA_FUZZ_CASE");
        var cases = Environment.GetEnvironmentVariable("TORVELA_LONG") == "1" ? LongCases : PlainCases;

        var rig = new Rig();
        var watch = Stopwatch.StartNew();
        var from = only ?? 0;
        var to = only is { } one ? one + 1 : cases;
        // The run goes on past a fault, so that one report shows each kind of fault once.
        var faults = new Dictionary<string, string>();
        // Counts each failing case, while the dictionary above keeps the first of a kind, so the
        // total can be far larger than the list printed.
        var failed = 0;
        for (var i = from; i < to; i++)
        {
            // Made outside Run's try block, so an exception while building a case ends the test
            // instead of being counted as a fault of the game.
            var c = Damage.Make(seed, i);
            if (rig.Run(c) is not { } fault) continue;
            failed++;
            rig = new Rig(); // a fault may leave anything behind: the next case starts on a fresh game
            faults.TryAdd(c.Target.Request.Name + ": " + Kind(fault),
                $"case {i} (alone: TORVELA_FUZZ_SEED={seed} TORVELA_FUZZ_CASE={i}): {c}: {fault}");
        }
        // Unreadable belongs to the rig and starts again at 0 with each new one, so after a fault
        // it covers the cases since then.
        output.WriteLine($"{to - from} damaged replies in {watch.Elapsed.TotalSeconds:F1} s (run seed {seed}); {rig.Unreadable} of them found unreadable by the last game");
        if (failed > 0)
            Assert.Fail($"{failed} of {to - from} cases failed (run seed {seed}); the first of each kind:\n" + string.Join("\n", faults.Values.Take(20)));
    }

    // Faults told apart by their start, numbers aside: "the game raised: error: task REQ_x ..." is one kind.
    private static string Kind(string fault)
    {
        // Digits are masked before the cut, so the length of a number does not shift where the
        // text ends. "3 messages queued by one reply" and "12 messages queued by one reply" both
        // become "# messages queued by one reply".
        var plain = System.Text.RegularExpressions.Regex.Replace(fault, "[0-9]+", "#");
        return plain.Length > 50 ? plain[..50] : plain;
    }

    /// <summary>
    /// The two advert rows differ in the number of records: one record moves the balance to its
    /// second field, 1050, while three records for one request must leave it at 1000 instead of
    /// taking 1150. A login balance of 0 is accepted and one of -1 is not.
    /// </summary>
    public static TheoryData<string, string, long, GameMessageType, string> Balances => new()
    {
        // the request, the reply, the balance after, the one message the player gets, what it is
        { "adsreward", "adsreward?1&50`1050&", 1050, GameMessageType.NorMessage, "one reward" },
        { "adsreward", "adsreward?1&50`1050&50`1100&50`1150&", 1000, GameMessageType.NorMessage, "three rewards for one advert" },
        { "login", Wire.LoginReply((5, "0")), 0, GameMessageType.RetryProfile, "a login with no jewels" },
        { "login", Wire.LoginReply((5, "-1")), 1000, GameMessageType.RetryLogin, "a login with a negative balance" },
    };

    /// <summary>
    /// Sends one request through the real transport, answers it once, and then looks at the message
    /// box and the balance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Balances))]
    public void A_reply_is_told_once_and_keeps_the_balance_unless_it_is_whole(string request, string reply, long jewels, GameMessageType told, string what)
    {
        // Has two uses: it limits the server to one answer, and it tells the wait below that the
        // reply has been handed out.
        var answered = false;
        var game = DressingFixture.Open(post =>
        {
            // Null stands for no connection, so a follow-up request cannot receive the reply a
            // second time.
            if (answered || Wire.Select(post) != request) return null;
            answered = true;
            return Wire.Seal(reply);
        });
        if (request == "login") Main.m_PHPServerLayer.StartTask(Main.m_PHPServerLayer.REQ_Login(), "REQ_Login");
        else Room.StartTask(Room.REQ_adsreward(), "REQ_adsreward");
        // Both conditions are needed: answered turns true before the transport has dealt with the
        // reply, and isSending alone does not show that this request was reached.
        Assert.True(game.Host.RunUntil(() => answered && !Main.m_PHPServerLayer.isSending(), 2), what);
        // A queued message appears on a later frame, so the box is looked at after a few of them.
        game.Host.Frames(3);

        // A shown box together with an empty queue is what proves that exactly one message was
        // raised.
        var box = Main.m_MessageBoxManager;
        Assert.True(box.isShow, what);
        Assert.Empty(box.m_YesNoWindows);
        Assert.Equal(told, box.m_CurWindowInfo!.WindowType);
        Assert.Equal(jewels, Main.m_UserData.m_HaveJewel);
    }

    /// <summary>
    /// An unset variable, or one that is no whole number, gives null, and the caller then falls
    /// back to its default. Parsing is culture-invariant, so the same value works on each machine.
    /// </summary>
    private static int? EnvInt(string name)
        => int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>How the server answers one case: a damaged text sealed (and perhaps damaged again), or an HTTP failure.</summary>
    private sealed record Case(Target Target, string Plain, Func<string, string> Envelope, HttpAnswer? Failure, string What)
    {
        /// <summary>
        /// The reply can run to millions of characters, so 300 and the full length are shown. The
        /// case is repeated from its seed and number, not from this text.
        /// </summary>
        public override string ToString()
        {
            var shown = Plain.Length > 300 ? Plain[..300] + $"... ({Plain.Length} chars)" : Plain;
            return $"{Target.Request.Name} answered by {What}; reply text \"{shown}\"";
        }
    }

    /// <summary>
    /// A non-null Error decides the outcome: the request then fails and Status and Body are not
    /// used. Otherwise the request completes with Status, and a null Body is sent as empty text.
    /// </summary>
    private sealed record HttpAnswer(int Status, string? Body, string? Error);

    /// <summary>The damage done to a valid reply; every choice comes from the case's own seed.</summary>
    private static class Damage
    {
        /// <summary>
        /// Mixes signs, padding, foreign digits, values on and just past the borders of int and
        /// long, and doubles that are not finite, overflow or underflow. EdgeNumber puts them into
        /// any field, so names and costumes receive them as well as numbers.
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
        /// RecordCount applies this limit when it repeats records. Later steps can still lengthen
        /// the text a little beyond it.
        /// </summary>
        private const int MostReplyChars = 2_000_000;

        /// <summary>
        /// Several of these are the protocol's own marks, so once written they shift the boundaries
        /// of fields and records; "?1&amp;" imitates the middle of a reply's head.
        /// </summary>
        private static readonly string[] Inserts = ["&", "`", "?", ",", ",,", "\n", "\r\n", "\t", "\0", "&&", "?1&", "``", "\u2028", "\uFEFF"];

        private static readonly string[] Texts =
        [
            "Ünïcödé 日本語 🙂", "\u202Eevil", "a\u0301\u0301\u0301", "\u200B", " ", "null", "<b>x</b>", "%s%n", "{0}", "\\u0000",
        ];

        /// <summary>
        /// Covers lists that are too short, too long, not numeric or out of int's range. The
        /// splices replace the first one or two characters of Dress, so they need a Dress of at
        /// least two characters.
        /// </summary>
        private static readonly string[] Costumes =
        [
            "", "0", "0,328", Dress + ",5", "x,y,z", "-2," + Dress[2..], "2147483647" + Dress[1..], "99999999999" + Dress[1..],
            string.Join(',', Enumerable.Repeat("-1", 20)), string.Join(',', Enumerable.Repeat("999999", 20)), ",,,,,,,,,,,,,,,,,,,",
            string.Join(',', Enumerable.Repeat(Dress, 50)),
        ];

        /// <summary>
        /// Mostly near misses of the plain "1" that the valid replies carry: padded, with a leading
        /// zero, as a decimal, or in another script's digit.
        /// </summary>
        private static readonly string[] Results = ["0", "1", "2", "3", "9", "", "-1", " 1", "1 ", "01", "1.0", "١", "true", "?"];

        private static readonly string[] Names =
        [
            Replies.Error, Replies.BanUser, Replies.KeyError, "", "LOGIN", "BuyItem", " buyitem", "buyitem ", "buy item",
            "unknown", "getcharinfo2", "\0", "error ", "Error",
        ];

        /// <summary>
        /// Used unsealed as the complete HTTP body, so they test the step that opens the envelope,
        /// before any reply text exists.
        /// </summary>
        private static readonly string[] Bodies =
        [
            "", " ", "\n", "<html><body>502 Bad Gateway</body></html>", "not base64 at all!", "AAAA", "AAAAAAAAAAAAAAAAAAAAAA==",
            "====", "null", "{\"error\":1}", new string('A', 100_000),
        ];

        /// <summary>
        /// Works inward to outward: records and head first, then the written text, then the
        /// envelope or the HTTP exchange. All choices come from one Random in a fixed order, so an
        /// added or moved draw changes what existing seeds and case numbers produce.
        /// </summary>
        public static Case Make(int seed, int index)
        {
            var r = new Random(CaseSeed(seed, index));
            var target = Targets[index % Targets.Length];
            // The valid reply is taken apart again, so that the damage can be done to single
            // fields and Write can put the rest back unchanged.
            ReplyText.TryParse(target.Valid(r), out var name, out var result, out var payload);
            var records = ReplyText.Records(payload).Select(x => ReplyText.Fields(x).ToList()).ToList();
            string? tail = null;
            var what = new List<string>();

            // Most cases damage the records or the head; some damage the text, the envelope or the exchange.
            var steps = r.Next(1, 4);
            // One to three steps. The thresholds are cumulative out of 100: below 22 is an edge
            // number, 22 to 29 a field count, and so on. From 80 up the loop ends early, so one
            // case in five reaches the text stage with its records and head untouched.
            for (var s = 0; s < steps; s++)
            {
                var pick = r.Next(100);
                if (pick < 22) what.Add(EdgeNumber(r, records));
                else if (pick < 30) what.Add(FieldCount(r, records));
                else if (pick < 40) what.Add(RecordCount(r, records));
                else if (pick < 50) what.Add(Separator(r, records));
                else if (pick < 56) what.Add(OddText(r, records));
                else if (pick < 62) what.Add(CostumeDamage(r, records));
                else if (pick < 68) { name = Pick(r, r.Next(2) == 0 ? Names : Targets.Select(t => t.Request.Name).ToArray()); what.Add($"name \"{name}\""); }
                else if (pick < 76) { result = Pick(r, Results); what.Add($"result \"{result}\""); }
                else if (pick < 80) { tail = r.Next(2) == 0 ? "" : "junk`1"; what.Add(tail.Length == 0 ? "no end mark after the last record" : "text after the last record"); }
                else break; // the rest below act on the whole text
            }
            var plain = Write(name, result, records, tail);

            // Rolled whatever happened above, so text damage can come on top of record damage. Out
            // of 100 cases, 6 are cut, 4 get an inserted mark, 2 get a byte-order mark and 88 pass
            // unchanged.
            var pickText = r.Next(100);
            if (pickText < 6 && plain.Length > 0)
            {
                var at = Between(plain, r.Next(plain.Length));
                plain = plain[..at];
                what.Add($"cut at {at}");
            }
            else if (pickText < 10 && plain.Length > 0)
            {
                // The added 1 lets the mark also land after the last character.
                var at = Between(plain, r.Next(plain.Length + 1));
                plain = plain[..at] + Pick(r, Inserts) + plain[at..];
                what.Add($"a separator put in at {at}");
            }
            else if (pickText < 12)
            {
                plain = "\uFEFF" + plain;
                what.Add("a byte-order mark first");
            }

            // Held as a function and called when the request is answered, so an exception while
            // sealing is caught by FuzzHttp and not thrown here.
            Func<string, string> envelope = Wire.Seal;
            HttpAnswer? failure = null;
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
            // About 16 cases in 100 arrive here undamaged (0.20 x 0.88 x 0.90). They go through
            // the same checks and show that the rig accepts a proper reply.
            if (what.Count == 0) what.Add("the valid reply itself");
            return new Case(target, plain, envelope, failure, string.Join(", ", what));
        }

        // The same run seed and case number give the same case in every process (HashCode would not).
        private static int CaseSeed(int seed, int index)
        {
            // The seed fills the upper 32 bits and the index the lower, so seed 1 with index 2
            // gives 0x0000000100000002 and no two pairs collide here. The steps below spread that
            // over all bits, so that neighbouring case numbers start Random from distant seeds.
            // The cast through uint keeps a negative seed from being sign-extended.
            var z = (ulong)(uint)seed << 32 | (uint)index;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (int)(z ^ (z >> 31));
        }

        private static (Func<string, string>, string) CipherDamage(Random r)
        {
            // All three values are drawn up front, whichever kind comes up. The functions returned
            // below run later and draw nothing, so calling them cannot alter the case.
            var kind = r.Next(9);
            var bit = r.Next();
            var body = Pick(r, Bodies);
            // The short cut removes at least one character and possibly all: a 24-character
            // envelope keeps between 23 and 0. The last kind ignores the reply text and returns
            // the chosen body.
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
        /// The first two carry an Error and end in the request's Fail; the other four complete with
        /// a status. Status 500 around a sealed reply checks a readable body that arrives under a
        /// failing status.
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
            // Flips the bit in the decoded bytes, so the result is still well-formed Base64 and
            // the damage reaches the cipher. With 32 bytes (256 bits) and bit 300, the position is
            // 44: byte 5, bit 4.
            var bytes = Convert.FromBase64String(sealedText);
            var at = bit % (bytes.Length * 8);
            bytes[at / 8] ^= (byte)(1 << (at % 8));
            return Convert.ToBase64String(bytes);
        }

        private static string DropLastBlock(string sealedText)
        {
            // Removes 16 bytes, so a length that was a whole number of blocks stays one. Fewer
            // than 16 bytes would make the length negative and throw.
            var bytes = Convert.FromBase64String(sealedText);
            return Convert.ToBase64String(bytes, 0, bytes.Length - 16);
        }

        private static string InsertBreaks(string s)
        {
            var sb = new StringBuilder();
            // Each piece of 20 characters gets a break, the last included: 45 characters become
            // pieces of 20, 20 and 5. The Base64 characters themselves are unchanged.
            for (var i = 0; i < s.Length; i += 20) sb.Append(s, i, Math.Min(20, s.Length - i)).Append("\r\n");
            return sb.ToString();
        }

        private static string EdgeNumber(Random r, List<List<string>> records)
        {
            // Like the other damage methods, changes the records in place and returns the wording
            // for the report. With no field to change, it does nothing and says so.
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
            switch (r.Next(4))
            {
                // An earlier step may have emptied the record; the guard then sends this roll on
                // to the default branch, as there is nothing to remove.
                case 0 when fields.Count > 0:
                    var at = r.Next(fields.Count);
                    fields.RemoveAt(at);
                    return $"field {at} of record {rec} left out";
                case 1:
                    fields.Add(Pick(r, Edges));
                    return $"a field too many in record {rec}";
                case 2:
                    // A single empty field, so Write puts out just the record's end mark.
                    records[rec] = [""];
                    return $"record {rec} empty";
                default:
                    // Keeps 1 to Count - 1 fields: a record of four is cut to one, two or three.
                    // Math.Max keeps the range valid for shorter records, where a lone field stays
                    // as it is.
                    records[rec] = fields.Take(r.Next(1, Math.Max(2, fields.Count))).ToList();
                    return $"record {rec} cut to {records[rec].Count} field(s)";
            }
        }

        private static string RecordCount(Random r, List<List<string>> records)
        {
            // Out of 1000: 250 give no records, 650 give 2 to 19, 95 give 20 to 499, and 5 give
            // 5,000 to 19,999.
            var roll = r.Next(1000);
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
            // The size is an average with one mark per field. Records of 500 characters allow at
            // most 4,000 repeats, and a record already holding a 100,000-character text allows 19.
            n = Math.Min(n, MostReplyChars / Math.Max(1, size));
            var source = records.ToList();
            records.Clear();
            // Each repeat is a list of its own. Sharing one list would make later damage to one
            // record show up in all its repeats.
            for (var i = 0; i < n; i++) records.Add(source[i % source.Count].ToList());
            return $"{n} record(s)";
        }

        private static string Separator(Random r, List<List<string>> records)
        {
            if (!TryField(r, records, out var rec, out var f)) return "no field for a separator";
            var v = records[rec][f];
            var at = Between(v, r.Next(v.Length + 1));
            var mark = Pick(r, Inserts);
            // Field values are written without escaping, so a record mark here splits the record
            // in two and a field mark adds a field.
            records[rec][f] = v[..at] + mark + v[at..];
            return $"\"{Escape(mark)}\" inside field {f} of record {rec}";
        }

        private static string OddText(Random r, List<List<string>> records)
        {
            if (!TryField(r, records, out var rec, out var f)) return "no field for a text";
            // One in 20 gives the 100,000-character text, three in 20 the 5,000-character one, and
            // the rest pick from Texts.
            var roll = r.Next(20);
            records[rec][f] = roll switch
            {
                0 => new string('x', 100_000),
                < 4 => new string('w', 5_000),
                _ => Pick(r, Texts),
            };
            return $"field {f} of record {rec} = a text of {records[rec][f].Length} chars";
        }

        private static string CostumeDamage(Random r, List<List<string>> records)
        {
            // Costume strings and the login's position lists are the fields that hold commas.
            var lists = new List<(int rec, int f)>();
            // Selects by content, not by request, so a field that an earlier step gave a comma,
            // such as "1,5", also qualifies. Where no field has one, the case falls back to an
            // edge number.
            for (var rec = 0; rec < records.Count; rec++)
            for (var f = 0; f < records[rec].Count; f++)
                if (records[rec][f].Contains(ReplyText.ListMark)) lists.Add((rec, f));
            if (lists.Count == 0) return EdgeNumber(r, records);
            var (at, field) = lists[r.Next(lists.Count)];
            var v = Pick(r, Costumes);
            records[at][field] = v;
            return $"field {field} of record {at} = the list \"{Short(v)}\"";
        }

        private static bool TryField(Random r, List<List<string>> records, out int rec, out int f)
        {
            // On false the indexes must not be used: either there are no records or the one picked
            // has no fields. No second record is tried in that case.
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
                // A null tail ends each record with its mark, an empty tail leaves out the last
                // mark, and other text follows the last mark. For records a and b: "n?1&a&b&",
                // "n?1&a&b" and "n?1&a&b&junk`1".
                if (i < records.Count - 1 || tail is null || tail.Length > 0) sb.Append(ReplyText.HeadEnd);
            }
            if (tail is { Length: > 0 }) sb.Append(tail);
            return sb.ToString();
        }

        // A cut between the halves of a surrogate pair would make a text no server can send in UTF-8.
        private static int Between(string text, int at) => at > 0 && at < text.Length && char.IsLowSurrogate(text[at]) ? at - 1 : at;

        /// <summary>
        /// Needs a list with at least one entry, and costs exactly one draw.
        /// </summary>
        private static T Pick<T>(Random r, IReadOnlyList<T> from) => from[r.Next(from.Count)];

        private static string Short(string v) => v.Length > 40 ? v[..40] + $"...({v.Length})" : Escape(v);

        /// <summary>
        /// Keeps a case's description on one line and its NUL characters visible in the test
        /// output.
        /// </summary>
        private static string Escape(string v) => v.Replace("\0", "\\0").Replace("\n", "\\n").Replace("\r", "\\r");
    }

    /// <summary>
    /// The HTTP seam of the fuzzing game: the case's reply answers the first post of the case's
    /// request; every other post (a request the reply started, the probe after it) finds no
    /// connection, which the game takes silently.
    /// </summary>
    private sealed class FuzzHttp(CallbackQueue callbacks) : IHttp
    {
        /// <summary>
        /// Posts made while the game is still being opened get this default; Rig puts in its own
        /// answer once Open has returned.
        /// </summary>
        public Func<HttpRequest, HttpAnswer> Answer { get; set; } = _ => new HttpAnswer(0, null, "cannot connect");
        /// <summary>
        /// Counted when the post is made, not when it is answered, so Run can tell straight after
        /// Send whether a request left.
        /// </summary>
        public int Posts { get; private set; }
        public string LastSelect { get; private set; } = "";

        /// <summary>Why the test's own server could not answer a case, if it could not.</summary>
        public string? Broken { get; set; }

        public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
        {
            var request = new HttpRequest(url, form);
            Posts++;
            LastSelect = Wire.Select(request);
            // The answer goes through the callback queue, so the caller has its request object
            // before the request completes or fails.
            callbacks.Post(() =>
            {
                HttpAnswer a;
                try { a = Answer(request); }
                catch (Exception e)
                {
                    // Sealing or damaging the envelope can throw. Recording it here lets Run name
                    // the test server as the cause, where an exception leaving the callback would
                    // be logged as a failure of the game.
                    Broken = e.Message;
                    a = new HttpAnswer(0, null, "the test server failed");
                }
                if (a.Error is not null) request.Fail(a.Error);
                else request.Complete(a.Status, a.Body ?? "");
            });
            return request;
        }
    }

    /// <summary>One open dressing room, put back to the same state before every case.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Since finds this line by reference, not by its text, so the log has to keep the very
        /// string it is given.
        /// </summary>
        private const string Mark = "fuzz: case begins";
        private const float LobbyCharManagerReport = Torvela.Lobby.LobbyCharManager.ReportSeconds;

        private readonly TestGame _game;
        private readonly FuzzHttp _http;
        /// <summary>
        /// These baselines are taken once from the freshly opened game. Reset writes them back and
        /// Changed compares with them.
        /// </summary>
        private readonly int[] _owned, _jobCounts;
        private readonly GAMEROOMSTATE _state;
        private readonly bool _stateEntered;
        private readonly double _serverTime;
        private Case? _case;
        /// <summary>
        /// Makes the damaged reply a one-time answer: a further post finds no connection, even one
        /// with the same request name.
        /// </summary>
        private bool _answered;
        /// <summary>
        /// The name of the transport's request at the moment the reply is handed out, empty if it
        /// was idle. Run uses it to prove that the reply met its own request.
        /// </summary>
        private string _inFlight = "";

        public Rig()
        {
            FuzzHttp? http = null;
            // A readonly field cannot be assigned inside a lambda, so the seam is caught in a
            // local first. Open must have called the factory by the time it returns.
            _game = DressingFixture.Open(configure: g => g.RealHttp = q => http = new FuzzHttp(q));
            _http = http!;
            _http.Answer = Answer;
            // Table slots may be null; they count as 0, which keeps the positions aligned with the
            // table's indexes.
            _owned = Main.m_GameTableManager.m_ITM.Select(i => i?.m_isBuy ?? 0).ToArray();
            _jobCounts = Main.m_GameTableManager.m_ALB.Select(j => j?.m_iCnt ?? 0).ToArray();
            _state = Main.m_Stage.m_RoomState;
            _stateEntered = Main.m_Stage.m_StateChangeOnceAction;
            _serverTime = Main.m_ServerTime;
            // The town's first opening would also ask for the ranking; its periodic report would come between cases.
            Main.m_TownWindow.m_isFirstOpen = false;
            // Comes after the baselines are read, because it writes them back.
            Reset();
        }

        private HttpAnswer Answer(HttpRequest post)
        {
            // Compares the name of the latest post, so it relies on the transport having one
            // request out at a time.
            if (_case is { } c && !_answered && _http.LastSelect == c.Target.Request.Name)
            {
                _answered = true;
                _inFlight = Main.m_PHPServerLayer.isSending() ? Main.m_PHPServerLayer.m_SentRequestName : "";
                return c.Failure ?? new HttpAnswer(200, c.Envelope(c.Plain), null);
            }
            return new HttpAnswer(0, null, "cannot connect");
        }

        /// <summary>Feeds one case; what went wrong, or null.</summary>
        public string? Run(Case c)
        {
            // Comes before the mark and before _case is set. Log lines from the clean-up then fall
            // outside this case, and the report sent on leaving the town cannot use up the reply
            // meant for a reportmypos case.
            Reset();
            var log = _game.Log;
            log.Info(Mark);
            _case = c;
            _answered = false;
            var transport = Main.m_PHPServerLayer;
            var box = Main.m_MessageBoxManager;
            try
            {
                var posts = _http.Posts;
                c.Target.Send();
                // Exactly one post, during the call itself: with 12 posts before, there must be 13
                // now. A request held back, or a second one sent along, fails the case.
                if (_http.Posts != posts + 1 || _http.LastSelect != c.Target.Request.Name)
                    return $"the request did not go out at once";
                if (!_game.Host.RunUntil(() => _answered && !transport.isSending(), 1))
                    return $"the transport is still busy after the reply";
                if (_inFlight != c.Target.Request.Name)
                    return $"the reply came while \"{_inFlight}\" was in flight";
                // The message a reply queues shows at the next frame; a request the reply started is answered.
                _game.Host.Frames(2);
                if (!_game.Host.RunUntil(() => !transport.isSending(), 1))
                    return $"a request the reply started holds the transport";

                // Checked ahead of the game's own faults, so that a failure in the test's server
                // is not blamed on the game.
                if (_http.Broken is { } broken) return $"the test server could not answer: {broken}";
                if (Died(log) is { } died) return $"{died}";
                if (_game.Shown(Torvela.Net.PHPServerLayer.LoadingPanelID)) return $"the loading panel stays up";
                // The shown message is added separately because it is not counted among the queued
                // ones.
                var messages = box.m_YesNoWindows.Count + (box.isShow ? 1 : 0);
                if (messages > MostMessagesPerReply) return $"{messages} messages queued by one reply";
                // This wording in the log is how an unreadable reply is recognised, so the game's
                // message has to keep it for the two checks below to run.
                if (Since(log).Any(l => l.Contains("could not be read", StringComparison.Ordinal)))
                {
                    Unreadable++;
                    if (messages == 0) return "a reply that could not be read was not told";
                    // An unreadable reply must be all or nothing: records that read well before
                    // the bad one may not have been applied.
                    if (Changed() is { } changed) return $"a reply that could not be read changed {changed}";
                }
                if (WayOn() is { } stuck) return $"{stuck}";
                // This check and the next hold for every case that gets this far, including
                // replies the game accepted.
                if (Main.m_UserData.m_HaveJewel < 0) return $"a negative jewel balance was kept";
                if (Main.m_UserData.m_DeckList.Count > GameRules.MaxSavedOutfits) return $"{Main.m_UserData.m_DeckList.Count} saved outfits kept";

                // The next request goes out at once, and nothing is left waiting behind the transport.
                posts = _http.Posts;
                // The case's reply is already used up, so this save finds no connection even when
                // the case was itself a save.
                Room.ClickSaveDeck();
                if (_http.Posts != posts + 1 || _http.LastSelect != SaveCostume.Request.Name)
                    return $"the next request did not go out";
                if (!_game.Host.RunUntil(() => !transport.isSending(), 1)) return $"the next request holds the transport";
                // The second look covers errors raised while the follow-up request was being
                // handled.
                if (Died(log) is { } late) return $"{late}";
            }
            catch (Exception e)
            {
                return $"the frame loop threw {e}";
            }
            finally
            {
                // Cleared on every way out, so a post made during the next Reset is not matched
                // with this case.
                _case = null;
            }
            return null;
        }

        // A task, update or callback that raised: the loop logged it and went on, but what it was doing stopped half-way.
        private static string? Died(Torvela.Platform.Logging.Logger log)
        {
            foreach (var line in Since(log))
            {
                // Matches the start of a line, so other log entries, such as the note about an
                // unreadable reply, do not count as a crash.
                if (line.StartsWith("error: task ", StringComparison.Ordinal) || line.StartsWith("error: Update of", StringComparison.Ordinal)
                    || line.StartsWith("error: LateUpdate of", StringComparison.Ordinal) || line.StartsWith("error: Start of", StringComparison.Ordinal)
                    || line.StartsWith("error: platform callback failed", StringComparison.Ordinal))
                    return "the game raised: " + line;
            }
            return null;
        }

        private static IEnumerable<string> Since(Torvela.Platform.Logging.Logger log)
        {
            // Searches backwards for the latest mark. If the log no longer holds it, the whole
            // retained log is returned.
            var lines = log.Recent;
            var from = 0;
            for (var i = lines.Count - 1; i >= 0; i--)
                if (ReferenceEquals(lines[i], Mark)) { from = i + 1; break; }
            for (var i = from; i < lines.Count; i++) yield return lines[i];
        }

        // A message with its button, or else every shown window with the button that leaves it.
        private string? WayOn()
        {
            var box = Main.m_MessageBoxManager;
            if (box.isShow)
            {
                // One OK button is enough, but a question needs both Yes and No. The windows
                // behind a message are not examined.
                return _game.Shown(MessageBoxManager.OKBtnID) || (_game.Shown(MessageBoxManager.YesBtnID) && _game.Shown(MessageBoxManager.NoBtnID))
                    ? null : "a message without its buttons";
            }
            // Run has already let frames pass, so a message still queued with none on show would
            // not reach the player.
            if (box.m_YesNoWindows.Count > 0) return "a message waits but is not shown";
            // The dressing room's main panel counts as a way on by itself. Each other shown window
            // must also show its leave button, even when the main panel is visible.
            var any = _game.Shown(SelectCharWindow.MainPanelID);
            foreach (var (panel, button) in Overlays)
            {
                if (!_game.Shown(panel)) continue;
                if (!_game.Shown(button)) return $"window {panel} is shown without its button {button}";
                any = true;
            }
            return any ? null : "nothing the player can use is shown";
        }

        /// <summary>Cases whose reply the game found unreadable (the rest were applied, refused or dropped).</summary>
        public int Unreadable { get; private set; }

        // What of the profile differs from the state every case starts from.
        private string? Changed()
        {
            // The literal values here have to match those Reset writes; changing one side alone
            // would make every unreadable reply look like a change. The first difference found is
            // returned.
            var p = Main.m_UserData;
            if (p.m_HaveJewel != 1000) return $"the jewel balance to {p.m_HaveJewel}";
            if (!p.m_DeckList.Select(d => d.m_id).SequenceEqual([7, 9])) return "the saved outfits";
            if ((p.m_AlbaIndex, p.m_AlbaEndTime, p.m_TodayAlbaCnt) != (1, 0, 0)) return "the running job";
            if (!Main.m_GameTableManager.m_ITM.Select(i => i?.m_isBuy ?? 0).SequenceEqual(_owned)) return "what the player owns";
            if (!Main.m_GameTableManager.m_ALB.Select(j => j?.m_iCnt ?? 0).SequenceEqual(_jobCounts)) return "the job counts";
            if (p.m_ID != "user-1" || p.iLoginKey != 777) return "the account";
            return null;
        }

        private void Reset()
        {
            if (Main.m_TownWindow.m_isVisible)
            {
                // Back to the dressing room; the town's leaving report finds no connection.
                Main.m_TownWindow.ClickTown();
                // The transport must be free again, or the next case's request could not go out at
                // once.
                _game.Host.RunUntil(() => !Main.m_PHPServerLayer.isSending(), 1);
            }
            // Sets the countdown back to its full length, so no periodic report falls due during
            // the case.
            Main.m_LobbyCharManager.m_fReportMyPosUpdateTime = LobbyCharManagerReport;
            var box = Main.m_MessageBoxManager;
            // The queue is emptied before the shown message is closed, so that no other message is
            // left to take its place.
            box.m_YesNoWindows.Clear();
            if (box.isShow) box.ClickNo();
            foreach (var w in new GameWindow?[]
                     {
                         Main.m_LoginWindow, Main.m_DeckListWindow, Main.m_ContestRankingWindow, Main.m_ContestWindow,
                         Main.m_AlbaWindow.m_AlbaPopUpWindow, Main.m_AlbaWindow, Main.m_TownStoreWindow,
                     })
                if (w is { m_isVisible: true }) w.CloseWindow();
            // A reply such as a login can move the game to another room state, so the stage and
            // clock go back to what they were when the rig opened.
            Main.m_Stage.m_RoomState = _state;
            Main.m_Stage.m_StateChangeOnceAction = _stateEntered;
            Main.m_ServerTime = _serverTime;

            var p = Main.m_UserData;
            p.SetJewel(1000);
            p.m_ID = "user-1";
            p.iLoginKey = 777;
            p.m_RecomCode = 4242;
            p.m_AlbaIndex = 1;
            p.m_AlbaEndTime = 0;
            p.m_TodayAlbaCnt = 0;
            p.m_DeckList.Clear();
            // The delete request in Targets names outfit 7, so it has to exist before each case; 9
            // is there to show that other outfits survive.
            p.m_DeckList.AddRange([new DeckInfo { m_id = 7 }, new DeckInfo { m_id = 9 }]);
            var items = Main.m_GameTableManager.m_ITM;
            for (var i = 0; i < items.Length; i++) if (items[i] is { } item) item.m_isBuy = _owned[i];
            var jobs = Main.m_GameTableManager.m_ALB;
            for (var i = 0; i < jobs.Length; i++) if (jobs[i] is { } job) job.m_iCnt = _jobCounts[i];
            Main.m_ContestWindow.m_ContestList.Clear();
            Main.m_ContestRankingWindow.m_RankingList.Clear();
            var lobby = Main.m_LobbyCharManager;
            lobby.m_OtherUserPosData.Clear();
            // Runs on the emptied list, so the characters left from a town case are taken off the
            // street too.
            lobby.UpdateOtherChar();
        }
    }
}
