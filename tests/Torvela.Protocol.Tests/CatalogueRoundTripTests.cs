/*
 * Takes requests and reply records through writing, encryption, decryption and parsing, and
 * compares what comes out with what went in. Requests travel as JSON; replies travel as delimited
 * text, where `?` follows the name, `&` closes the result and each record, and a backtick
 * separates fields. One table of reply rows feeds the round-trip theory, and a separate fact
 * compares that table's names with the catalogue, so adding a request means adding a row. The
 * remaining tests pin exact error messages, the prebuilt town reply, and records that have fewer
 * or more trailing fields than the reader expects.
 */
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Protocol.Tests;

/// <summary>Every request and reply of the catalogue through the wire form and back.</summary>
public class CatalogueRoundTripTests
{
    /// <summary>
    /// Used in both directions. It is 32 ASCII characters, so 32 bytes, one of the three key
    /// lengths that the key file tests accept.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789abcdef";

    [Fact]
    public void Every_request_sends_select_then_its_keys_in_order_and_reads_back_the_same()
    {
        foreach (var request in RequestCatalogue.All)
        {
            // The first value is null to show that null survives the JSON form. The others mix
            // Korean, quotes and the reply delimiters: a second key called `item` would carry
            // `item 값 "1"&`?`, which must come back unsplit and unescaped.
            var values = request.Keys.Select((k, i) => i == 0 ? null : $"{k} 값 \"{i}\"&`?").ToArray();
            var sent = request.Build(values);
            var wire = WireCipher.Encrypt(WireJson.Write(sent), Key);

            // The name is passed as the assertion message because one loop covers the whole
            // catalogue and a bare failure would not say which request broke.
            Assert.True(WireJson.TryRead(WireCipher.Decrypt(wire, Key), out var read), request.Name);
            // Sequence equality also checks order: `select` has to be written first and the keys
            // have to follow in the order the request declares them.
            Assert.Equal(["select", .. request.Keys], read.Keys);
            Assert.Equal(request.Name, read["select"]);
            for (var i = 0; i < values.Length; i++) Assert.Equal(values[i], read[request.Keys[i]]);
        }
    }

    /// <summary>
    /// One value does not match the number of keys in this request, so Build must throw instead of
    /// sending a request with keys missing.
    /// </summary>
    [Fact]
    public void A_request_built_with_the_wrong_number_of_values_is_refused()
        => Assert.Throws<ArgumentException>(() => BuyItem.Request.Build("17"));

    // One row per request of the catalogue: records written as the server writes them, read as the game reads them.
    public static TheoryData<string, Func<(IReadOnlyList<object> sent, IReadOnlyList<object> read)>> Replies => new()
    {
        { "login", () => RoundTrip(Login.Request,
            new Login.Record("미나", "17", 17, "C0DE", 777, 1_234_567_890_123, "0,1,2", "", "2,0,5", -1, 0, 1798000000.125, 821, 3, 8.1),
            new Login.Record("", "", 0, "", -1, 0, "", "", "", 7, int.MaxValue, 0, 0, 40, 10, 3, 14)) },
        { "getcharinfo", () => RoundTrip(GetCharInfo.Request,
            new GetCharInfo.Record(7, "0,328,151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1"), new GetCharInfo.Record(9, "")) },
        { "buyitem", () => RoundTrip(BuyItem.Request, new BuyItem.Record(328, 0), new BuyItem.Record(-1, long.MaxValue)) },
        { "savecostume", () => RoundTrip(SaveCostume.Request, new SaveCostume.Record(61, "1,2,3")) },
        { "deletecostume", () => RoundTrip(DeleteCostume.Request, new DeleteCostume.Record(61)) },
        { "startalba", () => RoundTrip(StartAlba.Request, new StartAlba.Record(3, 1798003600, 12)) },
        { "endalba", () => RoundTrip(EndAlba.Request, new EndAlba.Record(3, 10, 1_500, 300, 610), new EndAlba.Record(3, 11, 1_800, 300, -1)) },
        { "adsreward", () => RoundTrip(AdsReward.Request, new AdsReward.Record(20, 1_020)) },
        { "uploadcontest", () => RoundTrip(UploadContest.Request, new UploadContest.Record()) },
        { "getcontestcostume", () => RoundTrip(GetContestCostume.Request,
            new GetContestCostume.Record(5, "미나", "0,328,151,-1,819,1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1", "17")) },
        { "contestvote", () => RoundTrip(ContestVote.Request, new ContestVote.Record(1_001)) },
        { "contestranking", () => RoundTrip(ContestRanking.Request, new ContestRanking.Record("Mina", "0,328", 12), new ContestRanking.Record("", "", 0),
            new ContestRanking.Record("미나", "0,328", 3, 1, Mine: false), new ContestRanking.Record("Bo", "", 0, 1_000_000, Mine: true)) },
        { "reportmypos", () => RoundTrip(ReportMyPos.Request,
            new ReportMyPos.Record(4242, "미나", -1300f, 30.5f, "0,328", "", 0, 1798000000.25, 0, ChatVerdict.TooMany),
            new ReportMyPos.Record(7, "Bo", 3500f, -349f, "", "hi", 2, 0, 1798000000250)) },
    };

    /// <summary>
    /// Writes the records with result "1", sends the text through the cipher, splits off the name
    /// and result, and reads the payload back as T. Both lists are boxed to object so that rows
    /// with different record types fit one table; the later comparison then relies on the value
    /// equality of records.
    /// </summary>
    private static (IReadOnlyList<object>, IReadOnlyList<object>) RoundTrip<T>(Request request, params T[] records) where T : IReplyRecord<T>
    {
        // `Replies` alone would mean the table property of this class, so the catalogue's own type
        // has to be reached through its namespace.
        var wire = WireCipher.Encrypt(Catalogue.Replies.Write(request, "1", records), Key);
        Assert.True(ReplyText.TryParse(WireCipher.Decrypt(wire, Key), out var name, out var result, out var payload));
        Assert.Equal((request.Name, "1"), (name, result));
        return (records.Cast<object>().ToList(), Catalogue.Replies.Read<T>(request, payload).Cast<object>().ToList());
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void Every_reply_record_reads_back_as_it_was_written(string name, Func<(IReadOnlyList<object> sent, IReadOnlyList<object> read)> roundTrip)
    {
        var (sent, read) = roundTrip();
        Assert.Equal(sent, read);
        // Guards the row's label: a misspelt name would still round-trip, since the delegate
        // carries its own request.
        Assert.NotNull(RequestCatalogue.Find(name));
    }

    /// <summary>
    /// Both sides are sorted, so row order is free, but a missing row, a duplicate row or a name
    /// outside the catalogue makes the sequences differ.
    /// </summary>
    [Fact]
    public void Every_request_of_the_catalogue_has_its_reply_round_tripped_above()
        => Assert.Equal(RequestCatalogue.All.Select(r => r.Name).Order(), Replies.Select(row => (string)row[0]).Order());

    /// <summary>
    /// Fields are numbered from 0. `5&amp;` ends after field 0, so field 1 is missing; `-10` is a
    /// whole number but below the allowed zero; 99999999999 is all digits yet exceeds the 32-bit
    /// maximum of 2147483647. Comparing the whole message also proves that the offending value is
    /// not quoted in it.
    /// </summary>
    [Theory]
    [InlineData("5&", "buyitem reply: no field 1 (jewel balance)")]
    [InlineData("5`lots&", "buyitem reply: field 1 (jewel balance) is not a whole number")]
    [InlineData("5`-10&", "buyitem reply: field 1 (jewel balance) is not a whole number of zero or more")]
    [InlineData("x`10&", "buyitem reply: field 0 (item index) is not a 32-bit whole number")]
    [InlineData("99999999999`10&", "buyitem reply: field 0 (item index) is not a 32-bit whole number")]
    public void A_record_that_cannot_be_read_names_the_field_never_its_value(string payload, string message)
    {
        // ToList draws out the records inside the lambda, so the exception is caught here even if
        // reading happens only on enumeration.
        var e = Assert.Throws<FormatException>(() => Catalogue.Replies.Read<BuyItem.Record>(BuyItem.Request, payload).ToList());
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The text is not escaped: `a&amp;b` would end the record after `a`, and a backtick would
    /// start an extra field. Writing must therefore throw before such a reply exists.
    /// </summary>
    [Theory]
    [InlineData("a&b")]
    [InlineData("a`b")]
    public void A_text_field_that_would_split_the_record_is_refused_when_written(string nickname)
        => Assert.Throws<ArgumentException>(() => Catalogue.Replies.Write(GetCharInfo.Request, "1", [new GetCharInfo.Record(1, nickname)]));

    /// <summary>
    /// The rows sit on both sides of each edge: 0 is owned and 1 is not, 99 is not and 100 is.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(250, true)]
    public void Items_of_buy_type_zero_and_a_hundred_or_more_are_always_owned(int buyType, bool owned)
        => Assert.Equal(owned, GameRules.AlwaysOwned(buyType));
    /// <summary>
    /// The reply can be assembled from pieces prepared separately, and must match the ordinary
    /// record writer character for character. The clocks cover a short fraction, a millisecond
    /// fraction and zero.
    /// </summary>
    [Theory]
    [InlineData(1798000000.25)]
    [InlineData(1798000000.001)]
    [InlineData(0)]
    public void A_town_reply_from_written_places_is_the_reply_of_its_records(double clock)
    {
        // The coordinates are picked to expose differences in number formatting: a value with no
        // exact binary form, a very small one and the largest float. The last record leaves the
        // chat line and verdict at their defaults.
        ReportMyPos.Record[] records =
        [
            new(4242, "미나", -1300f, 30.5f, "0,328", "", 0, clock, 0, ChatVerdict.TooSoon),
            new(7, "Bo", 0.1f, -349.00003f, "", "hi there", 2, clock, 1798000000123),
            new(-1, "", 1e-7f, 3.4028235e38f, "-1", "x", 9, clock),
        ];
        var places = records.Select(r => ReportMyPos.Place(r.LobbyId, r.NickName, r.X, r.Y, r.Costume, r.Chat, r.Stage)).ToList();
        // Place covers the fields before the clock and Tail those after it. The clock is passed
        // once for the whole reply, and the lists must stay in the same order because entry i of
        // each belongs to one record.
        var tails = records.Select(r => ReportMyPos.Tail(r.ChatLine, r.Verdict)).ToList();
        Assert.Equal(Catalogue.Replies.Write(ReportMyPos.Request, Catalogue.Replies.Success, records), ReportMyPos.Reply(places, tails, clock));
        // With no records the reply is still the name and result alone, so the empty case is
        // compared too.
        Assert.Equal(Catalogue.Replies.Write(ReportMyPos.Request, Catalogue.Replies.Success, records[..0]), ReportMyPos.Reply([], [], clock));
        // The same bytes when the reply is written in UTF-8 from places kept as UTF-8.
        foreach (var count in new[] { records.Length, 0 })
        {
            var utf8 = records[..count].Select(r => ReportMyPos.PlaceUtf8(r.LobbyId, r.NickName, r.X, r.Y, r.Costume, r.Chat, r.Stage)).ToList();
            var utf8Tails = records[..count].Select(r => ReportMyPos.TailUtf8(r.ChatLine, r.Verdict)).ToList();
            // The array is rented and may be longer than the reply, so only the first `length`
            // bytes count. It goes back to the shared pool after the comparison and must not be
            // read from then on.
            var (buffer, length) = ReportMyPos.RentReply(utf8, utf8Tails, clock);
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(Catalogue.Replies.Write(ReportMyPos.Request, Catalogue.Replies.Success, records[..count])), buffer[..length]);
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // A server that predates the job reward field, or the contest round's length after it, is read
    // as keeping the default rule; a rule of no completions, or of rounds of no days, is a damaged reply.
    [Theory]
    [InlineData("", GameRules.JobRewardEvery, GameRules.ContestRoundDays)]
    [InlineData("`7", 7, GameRules.ContestRoundDays)]
    [InlineData("`7`1", 7, 1)]
    [InlineData("`0", -1, 0)]
    [InlineData("`7`0", -1, 0)]
    [InlineData("`7`-7", -1, 0)]
    public void A_login_record_without_the_trailing_rules_keeps_the_default_rules(string tail, int every, int roundDays)
    {
        // The fixed part holds fields 0 to 14, so the tail supplies field 15, the job reward
        // interval, and field 16, the round length. A tail of "`7" thus sets the first and leaves
        // the second at its default.
        var payload = "미나`17`17`C0DE`777`1000`0,1`« »`2,0`-1`0`1798000000.5`821`3`8.1" + tail + "&";
        // An `every` of -1 marks a row whose payload must be refused; its `roundDays` is then not
        // looked at.
        if (every == -1)
        {
            Assert.Throws<FormatException>(() => Torvela.Protocol.Catalogue.Replies.Read<Login.Record>(Login.Request, payload).ToList());
            return;
        }
        var r = Assert.Single(Torvela.Protocol.Catalogue.Replies.Read<Login.Record>(Login.Request, payload));
        Assert.Equal((every, roundDays), (r.JobRewardEvery, r.ContestRoundDays));
    }

    // The ranking record as a game from before the place and the mark reads it: the first three fields.
    private sealed record OlderRankingRecord(string NickName, string Costume, int Likes) : IReplyRecord<OlderRankingRecord>
    {
        /// <summary>
        /// The reader takes no field numbers, so the order of these calls is the order of the
        /// fields on the wire. Anything after the third field is left unread, which is what lets
        /// longer records through.
        /// </summary>
        public static OlderRankingRecord Read(RecordReader f) => new(f.Text("nickname"), f.Text("costume"), f.Count("likes"));

        public void Write(RecordWriter f) => f.Text(NickName).Text(Costume).Int(Likes);
    }

    [Fact]
    public void An_older_game_reads_a_ranking_with_places_and_the_players_own_entry_as_the_podium_it_knew()
    {
        ContestRanking.Record[] records = [new("A", "0,328", 9, 1), new("B", "0", 5, 2), new("C", "", 5, 3), new("Me", "0", 0, 17, Mine: true)];
        // Cuts off the name and result so that only the records remain, the same payload that
        // TryParse hands over in the round trip.
        var payload = Catalogue.Replies.Write(ContestRanking.Request, "1", records)["contestranking?1&".Length..];
        var older = Catalogue.Replies.Read<OlderRankingRecord>(ContestRanking.Request, payload).ToList();
        Assert.Equal(records.Select(r => (r.NickName, r.Costume, r.Likes)), older.Select(r => (r.NickName, r.Costume, r.Likes)));
    }

    /// <summary>
    /// Zero and `first` fail differently: one is a number below the minimum, the other is no
    /// number. A place without a mark after it is refused as well, and the mark accepts only 0 or
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("A`0`1`0`0&", "contestranking reply: field 3 (place) is not a 32-bit whole number of one or more")]
    [InlineData("A`0`1`first`0&", "contestranking reply: field 3 (place) is not a 32-bit whole number")]
    [InlineData("A`0`1`1&", "contestranking reply: no field 4 (mine)")]
    [InlineData("A`0`1`1`2&", "contestranking reply: field 4 (mine) is not 0 or 1")]
    public void A_ranking_record_with_a_damaged_place_or_mark_cannot_be_read(string payload, string message)
    {
        var e = Assert.Throws<FormatException>(() => Catalogue.Replies.Read<ContestRanking.Record>(ContestRanking.Request, payload).ToList());
        Assert.Equal(message, e.Message);
    }

    // A town reply of an older server has no chat line or verdict; an older game reads a newer
    // server's records up to the clock, as it always did.
    [Fact]
    public void Town_records_read_across_older_and_newer_peers()
    {
        // This record stops at field 7, the clock. The two absent fields must read as 0 and None
        // rather than fail.
        var older = Assert.Single(Catalogue.Replies.Read<ReportMyPos.Record>(ReportMyPos.Request, "7`Bo`1`2`0,328`hi`0`1798000000.5&"));
        Assert.Equal((0L, ChatVerdict.None), (older.ChatLine, older.Verdict));

        ReportMyPos.Record newer = new(7, "Bo", 1, 2, "0,328", "hi", 0, 1798000000.5, 1798000000123, ChatVerdict.TooSoon);
        var payload = Catalogue.Replies.Write(ReportMyPos.Request, "1", [newer])["reportmypos?1&".Length..];
        // Splits the record without the typed reader to check positions: the clock must stay field
        // 7, with the chat line and verdict only after it. TooSoon goes out as 1.
        var fields = ReplyText.Fields(Assert.Single(ReplyText.Records(payload)));
        Assert.Equal("1798000000.5", fields[7]);
        Assert.Equal(["1798000000123", "1"], fields[8..]);
    }
}
