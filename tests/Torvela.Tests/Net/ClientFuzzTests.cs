using System.Diagnostics;
using System.Globalization;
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
    private const int PlainCases = 100_000, LongCases = 1_000_000;
    private const int DefaultSeed = 20261224;

    // Legitimate replies queue at most this many messages (a job's claim: its item and its pay).
    private const int MostMessagesPerReply = 2;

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
            r => Replies.Write(EndAlba.Request, "1", [new EndAlba.Record(1, 3, 900, 10, r.Next(2) == 0 ? -1 : JobReward)])),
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

    private static SelectCharWindow Room => Main.m_SelectCharWindow;

    // Job 1's reward in the rig: the dressing room's job shirt.
    private const int JobReward = 202;

    private static IEnumerable<T> Some<T>(Random r, Func<int, T> record) => Enumerable.Range(0, r.Next(1, 5)).Select(record);

    private static Login.Record LoginRecord() => new(
        "Mina", "17", 4242, "C0DE", 777, 1234567, Wire.PositionList("ITM3", 0, 0, 1), "", string.Join(',', Wire.JobCounts),
        -1, 0, 1798000000.5, 821, 3, 8.1);

    [Fact]
    public void Damaged_replies_to_every_request_leave_the_game_answering_and_a_way_on()
    {
        var seed = EnvInt("TORVELA_FUZZ_SEED") ?? DefaultSeed;
        var only = EnvInt("TORVELA_FUZZ_CASE");
        var cases = Environment.GetEnvironmentVariable("TORVELA_LONG") == "1" ? LongCases : PlainCases;

        var damage = new Damage(Targets, Dress);
        var rig = new Rig();
        var watch = Stopwatch.StartNew();
        var from = only ?? 0;
        var to = only is { } one ? one + 1 : cases;
        // The run goes on past a fault, so that one report shows each kind of fault once.
        var faults = new Dictionary<string, string>();
        var failed = 0;
        for (var i = from; i < to; i++)
        {
            var c = damage.Make(seed, i);
            if (rig.Run(c) is not { } fault) continue;
            failed++;
            rig = new Rig(); // a fault may leave anything behind: the next case starts on a fresh game
            faults.TryAdd(c.Target.Request.Name + ": " + Kind(fault),
                $"case {i} (alone: TORVELA_FUZZ_SEED={seed} TORVELA_FUZZ_CASE={i}): {c}: {fault}");
        }
        output.WriteLine($"{to - from} damaged replies in {watch.Elapsed.TotalSeconds:F1} s (run seed {seed}); {rig.Unreadable} of them found unreadable by the last game");
        if (failed > 0)
            Assert.Fail($"{failed} of {to - from} cases failed (run seed {seed}); the first of each kind:\n" + string.Join("\n", faults.Values.Take(20)));
    }

    // Faults told apart by their start, numbers aside: "the game raised: error: task REQ_x ..." is one kind.
    private static string Kind(string fault)
    {
        var plain = System.Text.RegularExpressions.Regex.Replace(fault, "[0-9]+", "#");
        return plain.Length > 50 ? plain[..50] : plain;
    }

    public static TheoryData<string, string, long, GameMessageType, string> Balances => new()
    {
        // the request, the reply, the balance after, the one message the player gets, what it is
        { "adsreward", "adsreward?1&50`1050&", 1050, GameMessageType.NorMessage, "one reward" },
        { "adsreward", "adsreward?1&50`1050&50`1100&50`1150&", 1000, GameMessageType.NorMessage, "three rewards for one advert" },
        { "login", Wire.LoginReply((5, "0")), 0, GameMessageType.RetryProfile, "a login with no jewels" },
        { "login", Wire.LoginReply((5, "-1")), 1000, GameMessageType.RetryLogin, "a login with a negative balance" },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_reply_is_told_once_and_keeps_the_balance_unless_it_is_whole(string request, string reply, long jewels, GameMessageType told, string what)
    {
        var answered = false;
        var game = DressingFixture.Open(post =>
        {
            if (answered || Wire.Select(post) != request) return null;
            answered = true;
            return Wire.Seal(reply);
        });
        if (request == "login") Main.m_PHPServerLayer.StartTask(Main.m_PHPServerLayer.REQ_Login(), "REQ_Login");
        else Room.StartTask(Room.REQ_adsreward(), "REQ_adsreward");
        Assert.True(game.Host.RunUntil(() => answered && !Main.m_PHPServerLayer.isSending(), 2), what);
        game.Host.Frames(3);

        var box = Main.m_MessageBoxManager;
        Assert.True(box.isShow, what);
        Assert.Empty(box.m_YesNoWindows);
        Assert.Equal(told, box.m_CurWindowInfo!.WindowType);
        Assert.Equal(jewels, Main.m_UserData.m_HaveJewel);
    }

    private static int? EnvInt(string name)
        => int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>
    /// The HTTP seam of the fuzzing game: the case's reply answers the first post of the case's
    /// request; every other post (a request the reply started, the probe after it) finds no
    /// connection, which the game takes silently.
    /// </summary>
    private sealed class FuzzHttp(CallbackQueue callbacks) : IHttp
    {
        public Func<HttpRequest, HttpAnswer> Answer { get; set; } = _ => new HttpAnswer(0, null, "cannot connect");
        public int Posts { get; private set; }
        public string LastSelect { get; private set; } = "";

        /// <summary>Why the test's own server could not answer a case, if it could not.</summary>
        public string? Broken { get; set; }

        public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
        {
            var request = new HttpRequest(url, form);
            Posts++;
            LastSelect = Wire.Select(request);
            callbacks.Post(() =>
            {
                HttpAnswer a;
                try { a = Answer(request); }
                catch (Exception e)
                {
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
        private const string Mark = "fuzz: case begins";
        private const float LobbyCharManagerReport = Torvela.Lobby.LobbyCharManager.ReportSeconds;

        private readonly TestGame _game;
        private readonly FuzzHttp _http;
        private readonly int[] _owned, _jobCounts;
        private readonly GAMEROOMSTATE _state;
        private readonly bool _stateEntered;
        private readonly double _serverTime;
        private Case? _case;
        private bool _answered;
        private string _inFlight = "";

        public Rig()
        {
            FuzzHttp? http = null;
            _game = DressingFixture.Open(configure: g => g.RealHttp = q => http = new FuzzHttp(q));
            _http = http!;
            _http.Answer = Answer;
            Main.m_GameTableManager.Find_ALB_Table(1)!.m_RewardItemIndex = JobReward;
            _owned = Main.m_GameTableManager.m_ITM.Select(i => i?.m_isBuy ?? 0).ToArray();
            _jobCounts = Main.m_GameTableManager.m_ALB.Select(j => j?.m_iCnt ?? 0).ToArray();
            _state = Main.m_Stage.m_RoomState;
            _stateEntered = Main.m_Stage.m_StateChangeOnceAction;
            _serverTime = Main.m_ServerTime;
            // The town's first opening would also ask for the ranking; its periodic report would come between cases.
            Main.m_TownWindow.m_isFirstOpen = false;
            Reset();
        }

        private HttpAnswer Answer(HttpRequest post)
        {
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

                if (_http.Broken is { } broken) return $"the test server could not answer: {broken}";
                if (Died(log) is { } died) return $"{died}";
                if (_game.Shown(Torvela.Net.PHPServerLayer.LoadingPanelID)) return $"the loading panel stays up";
                var messages = box.m_YesNoWindows.Count + (box.isShow ? 1 : 0);
                if (messages > MostMessagesPerReply) return $"{messages} messages queued by one reply";
                if (Since(log).Any(l => l.Contains("could not be read", StringComparison.Ordinal)))
                {
                    Unreadable++;
                    if (messages == 0) return "a reply that could not be read was not told";
                    if (Changed() is { } changed) return $"a reply that could not be read changed {changed}";
                }
                if (WayOn() is { } stuck) return $"{stuck}";
                if (Main.m_UserData.m_HaveJewel < 0) return $"a negative jewel balance was kept";
                if (Main.m_UserData.m_DeckList.Count > GameRules.MaxSavedOutfits) return $"{Main.m_UserData.m_DeckList.Count} saved outfits kept";

                // The next request goes out at once, and nothing is left waiting behind the transport.
                posts = _http.Posts;
                Room.ClickSaveDeck();
                if (_http.Posts != posts + 1 || _http.LastSelect != SaveCostume.Request.Name)
                    return $"the next request did not go out";
                if (!_game.Host.RunUntil(() => !transport.isSending(), 1)) return $"the next request holds the transport";
                if (Died(log) is { } late) return $"{late}";
            }
            catch (Exception e)
            {
                return $"the frame loop threw {e}";
            }
            finally
            {
                _case = null;
            }
            return null;
        }

        // A task, update or callback that raised: the loop logged it and went on, but what it was doing stopped half-way.
        private static string? Died(Torvela.Platform.Logging.Logger log)
        {
            foreach (var line in Since(log))
            {
                if (line.StartsWith("error: task ", StringComparison.Ordinal) || line.StartsWith("error: Update of", StringComparison.Ordinal)
                    || line.StartsWith("error: LateUpdate of", StringComparison.Ordinal) || line.StartsWith("error: Start of", StringComparison.Ordinal)
                    || line.StartsWith("error: platform callback failed", StringComparison.Ordinal))
                    return "the game raised: " + line;
            }
            return null;
        }

        private static IEnumerable<string> Since(Torvela.Platform.Logging.Logger log)
        {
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
                return _game.Shown(MessageBoxManager.OKBtnID) || (_game.Shown(MessageBoxManager.YesBtnID) && _game.Shown(MessageBoxManager.NoBtnID))
                    ? null : "a message without its buttons";
            }
            if (box.m_YesNoWindows.Count > 0) return "a message waits but is not shown";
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
            // An advert reward that got no answer is sent again by itself for a few seconds: not into the next case.
            _game.Host.RunUntil(() => Main.m_PHPServerLayer.m_SendingAgain == 0 && !Main.m_PHPServerLayer.isSending(), GameRules.AdvertSeconds);
            if (Main.m_TownWindow.m_isVisible)
            {
                // Back to the dressing room; the town's leaving report finds no connection.
                Main.m_TownWindow.ClickTown();
                _game.Host.RunUntil(() => !Main.m_PHPServerLayer.isSending(), 1);
            }
            Main.m_LobbyCharManager.m_fReportMyPosUpdateTime = LobbyCharManagerReport;
            var box = Main.m_MessageBoxManager;
            box.m_YesNoWindows.Clear();
            if (box.isShow) box.ClickNo();
            foreach (var w in new GameWindow?[]
                     {
                         Main.m_LoginWindow, Main.m_DeckListWindow, Main.m_ContestRankingWindow, Main.m_ContestWindow,
                         Main.m_AlbaWindow.m_AlbaPopUpWindow, Main.m_AlbaWindow, Main.m_TownStoreWindow,
                     })
                if (w is { m_isVisible: true }) w.CloseWindow();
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
            p.m_DeckList.AddRange([new DeckInfo { m_id = 7 }, new DeckInfo { m_id = 9 }]);
            var items = Main.m_GameTableManager.m_ITM;
            for (var i = 0; i < items.Length; i++) if (items[i] is { } item) item.m_isBuy = _owned[i];
            var jobs = Main.m_GameTableManager.m_ALB;
            for (var i = 0; i < jobs.Length; i++) if (jobs[i] is { } job) job.m_iCnt = _jobCounts[i];
            Main.m_ContestWindow.m_ContestList.Clear();
            Main.m_ContestRankingWindow.m_RankingList.Clear();
            var lobby = Main.m_LobbyCharManager;
            lobby.m_OtherUserPosData.Clear();
            lobby.UpdateOtherChar();
        }
    }
}
