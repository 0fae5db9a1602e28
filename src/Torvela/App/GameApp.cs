using Torvela.Core;
using Torvela.Net;
using Torvela.Platform.Input;
using Torvela.Platform.Layout;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.App;

/// <summary>
/// Builds the application: a scene from the packaged layout under "UI Root (2D)", with the
/// platform's seams and the player's settings. Hosts (window, headless, tests) start here.
/// </summary>
public sealed class GameApp
{
    public const string RootLayout = "Layout/Root.layout";

    public SceneWorld Scene { get; }
    public PlatformServices Platform { get; }
    public LayoutLibrary Layout { get; }
    public UiInput Input { get; }
    public GameObject Root { get; }

    private GameApp(SceneWorld scene, PlatformServices platform, LayoutLibrary layout, UiInput input, GameObject root)
    {
        Scene = scene;
        Platform = platform;
        Layout = layout;
        Input = input;
        Root = root;
    }

    /// <summary>
    /// Builds a fresh application. The game's registry, UI IDs and texts are process-wide, so this
    /// resets them first: one application per process at a time.
    /// </summary>
    /// <summary>
    /// Builds the game on <paramref name="platform"/>. <paramref name="layout"/> is the root layout
    /// already read (<see cref="LoadLayout"/>), which a host may do while its window opens.
    /// </summary>
    public static GameApp Build(PlatformServices platform, Logger log, DateTime start, GameConfig? config = null, LayoutLibrary? layout = null)
    {
        config ??= new GameConfig();
        Main.ResetRegistry();
        UI_IDManager.Reset();
        ErrorList.Reset();

        var scene = new SceneWorld(log, start, platform.Callbacks);
        scene.SetService(platform);
        var input = new UiInput(scene);
        scene.SetService(input);

        layout ??= LoadLayout(platform.Resources);
        scene.SetService(layout);
        var roots = layout.BuildRoots();
        foreach (var root in roots) Configure(root, config);
        foreach (var root in roots) scene.Add(root);

        var uiRoot = roots.FirstOrDefault(r => r.Name.StartsWith(UI_IDManager.RootName, StringComparison.Ordinal))
                     ?? throw new InvalidOperationException($"{RootLayout} has no object named \"{UI_IDManager.RootName}\"");
        if (Main.m_Stage is null)
        {
            var why = log.Recent.LastOrDefault(l => l.StartsWith("error:", StringComparison.Ordinal)) ?? "Main did not start";
            throw new InvalidOperationException($"the application did not start: {why}");
        }
        var escape = new EscapeKey(uiRoot);
        KeyFocus.Attach(scene, input.Focus, escape);
        input.KeyPressed += key =>
        {
            // The town's chat bar takes the keys while the player types and no button has the focus; then the focused control
            // takes its keys; Escape goes to the topmost thing open, a message on screen takes the
            // other keys, then the topmost window, then the town's Enter opens the chat bar; an arrow
            // (or Space) nobody used puts the focus on the first control.
            var message = Main.m_MessageBoxManager.isShow;
            if (!message && Main.m_TownWindow.IsTyping && input.Focus.Focused is null && Main.m_TownWindow.PressTypingKey(key)) return;
            if (input.Focus.TakeKey(key)) return;
            if (key == Key.Escape) escape.Press();
            else if (!Main.m_MessageBoxManager.AnswerKey(key) && escape.Topmost()?.PressKey(key) != true
                && (message || !Main.m_TownWindow.PressTypingKey(key))) input.Focus.Start(key);
        };
        return new GameApp(scene, platform, layout, input, uiRoot);
    }

    // Deployment settings go into the objects that carry them before those objects wake.
    /// <summary>Reads the game's layout files; touches nothing but <paramref name="resources"/>, so any thread may.</summary>
    public static LayoutLibrary LoadLayout(IResources resources) => LayoutLibrary.Load(resources, RootLayout, GameKinds.Create());

    private static void Configure(GameObject root, GameConfig config)
    {
        foreach (var server in root.GetComponentsInChildren<PHPServerLayer>(includeInactive: true))
        {
            server.Server1 = config.Server1;
            server.tempkey = config.tempkey;
        }
        foreach (var box in root.GetComponentsInChildren<MessageBoxManager>(includeInactive: true))
            box.StorePageUrl = config.StorePage;
        foreach (var ads in root.GetComponentsInChildren<Economy.PrimaryRewardAds>(includeInactive: true))
            ads.Configure(config.Adverts);
        foreach (var ads in root.GetComponentsInChildren<Economy.FallbackRewardAds>(includeInactive: true))
            ads.gameId = config.Adverts.FallbackGameId;
        foreach (var tutorial in root.GetComponentsInChildren<Presentation.TutorialWindow>(includeInactive: true))
            tutorial.m_AtStart = config.Tutorial;
        if (config.OutfitFrom.Length > 0)
            foreach (var room in root.GetComponentsInChildren<Dressing.SelectCharWindow>(includeInactive: true))
                room.m_PendingOutfitPicture = config.OutfitFrom;
    }
}
