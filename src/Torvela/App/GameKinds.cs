/*
 * Builds the table of component types and attributes that the layout reader works from.
 * GameApp.LoadLayout calls Create and passes the result to LayoutLibrary.Load along with the root
 * layout's path. Create starts from the platform's widgets, adds a handler for the id attribute,
 * then registers the game's component types. The handler does its work only when it is given an
 * object and that attribute's text.
 */
using Torvela.Capture;
using Torvela.Contest;
using Torvela.Core;
using Torvela.Data;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Lobby;
using Torvela.Net;
using Torvela.Platform.Layout;
using Torvela.Presentation;

namespace Torvela.App;

/// <summary>The component kinds that the game's layout may use: the platform's widgets and the game's own.</summary>
public static class GameKinds
{
    public static ComponentKinds Create()
    {
        var kinds = ComponentKinds.WithWidgets();
        kinds.RegisterAttribute("id", (obj, value) =>
        {
            // Takes digits with an optional leading sign, whatever the system's culture: "-12"
            // gives -12, while "1,000", "7 " and "3000000000", which overflows an int, throw.
            if (!int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var id))
                throw new FormatException($"a UI ID is a whole number, not \"{value}\"");
            // The number is set after AddComponent returns, so code that runs during the add does
            // not see it yet.
            obj.AddComponent<UI_ID>().m_ID = id;
        });
        kinds.Register<UI_ID>();
        kinds.Register<UI_ButtonDisableLink>();
        kinds.Register<Main>();
        kinds.Register<Stage>();
        kinds.Register<LoginWindow>();
        kinds.Register<MessageBoxManager>();
        kinds.Register<ToastWindow>();
        kinds.Register<FileIO>();
        kinds.Register<GameTableManager>();
        kinds.Register<UserData>();
        // GameApp.Configure fills Server1 and tempkey on these after the roots are built and
        // before they join the scene.
        kinds.Register<PHPServerLayer>();
        kinds.Register<GoldPanel>();
        kinds.Register<PrimaryRewardAds>();
        kinds.Register<FallbackRewardAds>();
        kinds.Register<AdvertScreen>();
        kinds.Register<ContestRankingWindow>();
        kinds.Register<ContestWindow>();
        kinds.Register<ContestSlot>();
        kinds.Register<ContestRankingListSlot>();
        kinds.Register<DeckListWindow>();
        kinds.Register<CaptureWindow>();
        kinds.Register<ShareWindow>();
        kinds.Register<AlbaWindow>();
        kinds.Register<AlbaSlot>();
        kinds.Register<AlbaPopUpWindow>();
        kinds.Register<PauseWindow>();
        kinds.Register<SFXManager>();
        kinds.Register<TutorialWindow>();
        kinds.Register<EffectPack>();
        kinds.Register<EffectSound>();
        kinds.Register<PanelActionManager>();
        kinds.Register<LobbyCharManager>();
        kinds.Register<LobbyCharSlot2>();
        kinds.Register<TownChatBar>();
        kinds.Register<UIJoystick>();
        kinds.Register<TownWindow>();
        kinds.Register<TownStoreWindow>();
        kinds.Register<TownStore>();
        // GameApp.Configure sets m_PendingOutfitPicture here only when OutfitFrom is not empty.
        kinds.Register<SelectCharWindow>();
        kinds.Register<ItemListSlot>();
        kinds.Register<ItemTabSlot>();
        kinds.Register<ItemSubTabSlot>();
        kinds.Register<TabScrollHint>();
        kinds.Register<EmptySlot>();
        kinds.Register<CharSlot>();
        kinds.Register<OutfitViewerWindow>();
        kinds.Register<OutfitViewerRow>();
        kinds.Register<DeckListSlot>();
        kinds.Register<InGUICharSortingController_Lobby>();
        return kinds;
    }
}
