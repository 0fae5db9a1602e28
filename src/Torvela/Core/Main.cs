using Torvela.Capture;
using Torvela.Contest;
using Torvela.Data;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Lobby;
using Torvela.Net;
using Torvela.Platform.Scene;
using Torvela.Presentation;

namespace Torvela.Core;

/// <summary>
/// The application root. When created it fixes the frame rate, publishes every manager and window
/// in the static registry below, builds the UI object registry and has every window bind its
/// widgets. Every frame it advances the server clock.
/// </summary>
public sealed class Main : Component
{
    // References set in the layout; copied into the registry when the application starts.
    public GameTableManager? temp_GameTableManager;
    public Stage? temp_Stage;
    public UserData? temp_UserData;
    public LoginWindow? temp_LoginWindow;
    public SelectCharWindow? temp_SelectCharWindow;
    public MessageBoxManager? temp_MessageBoxManager;
    public ToastWindow? temp_ToastWindow;
    public FileIO? temp_FileIO;
    public PHPServerLayer? temp_PHPServerLayer;
    public GoldPanel? temp_GoldPanel;
    public PrimaryRewardAds? temp_PrimaryRewardAds;
    public FallbackRewardAds? temp_FallbackRewardAds;
    public ContestRankingWindow? temp_ContestRankingWindow;
    public ContestWindow? temp_ContestWindow;
    public DeckListWindow? temp_DeckListWindow;
    public CaptureWindow? temp_CaptureWindow;
    public AlbaWindow? temp_AlbaWindow;
    public PauseWindow? temp_PauseWindow;
    public SFXManager? temp_SFXManager;
    public TutorialWindow? temp_TutorialWindow;
    public LobbyCharManager? temp_LobbyCharManager;
    public TownWindow? temp_TownWindow;
    public TownStoreWindow? temp_TownStoreWindow;
    public OutfitViewerWindow? temp_OutfitViewerWindow;

    // The registry: written once at start-up, read everywhere.
    public static GameTableManager m_GameTableManager = null!;
    public static Stage m_Stage = null!;
    public static UserData m_UserData = null!;
    public static LoginWindow m_LoginWindow = null!;
    public static SelectCharWindow m_SelectCharWindow = null!;
    public static MessageBoxManager m_MessageBoxManager = null!;
    public static ToastWindow m_ToastWindow = null!;
    public static FileIO m_FileIO = null!;
    public static PHPServerLayer m_PHPServerLayer = null!;
    public static GoldPanel m_GoldPanel = null!;
    public static PrimaryRewardAds m_PrimaryRewardAds = null!;
    public static FallbackRewardAds m_FallbackRewardAds = null!;
    public static ContestRankingWindow m_ContestRankingWindow = null!;
    public static ContestWindow m_ContestWindow = null!;
    public static DeckListWindow m_DeckListWindow = null!;
    public static CaptureWindow m_CaptureWindow = null!;
    public static AlbaWindow m_AlbaWindow = null!;
    public static PauseWindow m_PauseWindow = null!;
    public static SFXManager m_SFXManager = null!;
    public static TutorialWindow m_TutorialWindow = null!;
    public static LobbyCharManager m_LobbyCharManager = null!;
    public static TownWindow m_TownWindow = null!;
    public static TownStoreWindow m_TownStoreWindow = null!;
    public static OutfitViewerWindow m_OutfitViewerWindow = null!;

    /// <summary>Seconds since 1970-01-01 UTC as the server counts them; set by the server's replies.</summary>
    public static double m_ServerTime;

    /// <summary>Local date and time at which the server clock was last advanced.</summary>
    public static DateTime m_LastCheckTime;

    // The steady clock's reading at the last advance: a change of the machine's wall clock or of
    // daylight-saving time must not move the server's.
    private static double s_LastSteadySeconds;

    // The last reply whose clock was refused, so that a server repeating it is logged once.
    private static string? s_RefusedClockReply;

    /// <summary>The latest second a server clock may name: the end of the year 9999.</summary>
    public const double LatestServerTime = 253402300799;

    public const int TargetFrameRate = 30;

    /// <summary>Clears the registry; the host calls it before it builds a new application.</summary>
    public static void ResetRegistry()
    {
        m_GameTableManager = null!; m_Stage = null!; m_UserData = null!; m_LoginWindow = null!;
        m_SelectCharWindow = null!; m_MessageBoxManager = null!; m_ToastWindow = null!; m_FileIO = null!; m_PHPServerLayer = null!;
        m_GoldPanel = null!; m_PrimaryRewardAds = null!; m_FallbackRewardAds = null!;
        m_ContestRankingWindow = null!; m_ContestWindow = null!; m_DeckListWindow = null!;
        m_CaptureWindow = null!; m_AlbaWindow = null!; m_PauseWindow = null!; m_SFXManager = null!;
        m_TutorialWindow = null!; m_LobbyCharManager = null!; m_TownWindow = null!; m_TownStoreWindow = null!;
        m_OutfitViewerWindow = null!;
        m_ServerTime = 0;
        m_LastCheckTime = default;
        s_LastSteadySeconds = 0;
        s_RefusedClockReply = null;
    }

    protected override void Awake()
    {
        Scene.Clock.targetFrameRate = TargetFrameRate;
        PublishRegistry();
        UI_IDManager.Init(Scene);
        foreach (var obj in gameObject.SelfAndDescendants(includeInactive: true).ToList())
            obj.SendMessage("InitGUI");
        m_LastCheckTime = Scene.Clock.Now;
        s_LastSteadySeconds = Scene.Clock.realtimeSinceStartup;
    }

    /// <summary>
    /// Sets the server clock from a reply. A time that is not a finite number of seconds between
    /// 1970 and the year 9999 keeps the last good clock; the reply is logged once.
    /// </summary>
    public static void SetServerTime(double serverTime, string reply)
    {
        if (double.IsFinite(serverTime) && serverTime >= 0 && serverTime <= LatestServerTime)
        {
            m_ServerTime = serverTime;
            s_RefusedClockReply = null;
            return;
        }
        if (s_RefusedClockReply == reply) return;
        s_RefusedClockReply = reply;
        m_Stage?.Scene.Log.Error($"{reply} reply: server clock out of range; keeping the last good one");
    }

    private void PublishRegistry()
    {
        m_GameTableManager = Required(temp_GameTableManager, nameof(temp_GameTableManager));
        m_Stage = Required(temp_Stage, nameof(temp_Stage));
        m_UserData = Required(temp_UserData, nameof(temp_UserData));
        m_LoginWindow = Required(temp_LoginWindow, nameof(temp_LoginWindow));
        m_SelectCharWindow = Required(temp_SelectCharWindow, nameof(temp_SelectCharWindow));
        m_MessageBoxManager = Required(temp_MessageBoxManager, nameof(temp_MessageBoxManager));
        m_ToastWindow = Required(temp_ToastWindow, nameof(temp_ToastWindow));
        m_FileIO = Required(temp_FileIO, nameof(temp_FileIO));
        m_PHPServerLayer = Required(temp_PHPServerLayer, nameof(temp_PHPServerLayer));
        m_GoldPanel = Required(temp_GoldPanel, nameof(temp_GoldPanel));
        m_PrimaryRewardAds = Required(temp_PrimaryRewardAds, nameof(temp_PrimaryRewardAds));
        m_FallbackRewardAds = Required(temp_FallbackRewardAds, nameof(temp_FallbackRewardAds));
        m_ContestRankingWindow = Required(temp_ContestRankingWindow, nameof(temp_ContestRankingWindow));
        m_ContestWindow = Required(temp_ContestWindow, nameof(temp_ContestWindow));
        m_DeckListWindow = Required(temp_DeckListWindow, nameof(temp_DeckListWindow));
        m_CaptureWindow = Required(temp_CaptureWindow, nameof(temp_CaptureWindow));
        m_AlbaWindow = Required(temp_AlbaWindow, nameof(temp_AlbaWindow));
        m_PauseWindow = Required(temp_PauseWindow, nameof(temp_PauseWindow));
        m_SFXManager = Required(temp_SFXManager, nameof(temp_SFXManager));
        m_TutorialWindow = Required(temp_TutorialWindow, nameof(temp_TutorialWindow));
        m_LobbyCharManager = Required(temp_LobbyCharManager, nameof(temp_LobbyCharManager));
        m_TownWindow = Required(temp_TownWindow, nameof(temp_TownWindow));
        m_TownStoreWindow = Required(temp_TownStoreWindow, nameof(temp_TownStoreWindow));
        m_OutfitViewerWindow = Required(temp_OutfitViewerWindow, nameof(temp_OutfitViewerWindow));
    }

    // A slot the layout forgot is a packaging fault: fail the start with its name.
    private static T Required<T>(T? value, string slot) where T : class
        => value ?? throw new InvalidOperationException($"the layout sets no {slot} on Main");

    protected override void Update()
    {
        var steady = Scene.Clock.realtimeSinceStartup;
        m_ServerTime += steady - s_LastSteadySeconds;
        s_LastSteadySeconds = steady;
        m_LastCheckTime = Scene.Clock.Now;
    }
}
