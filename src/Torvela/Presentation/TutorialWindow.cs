using Torvela.Core;
using Torvela.Platform.Ui;

namespace Torvela.Presentation;

/// <summary>How to play: one picture of instructions in the player's language.</summary>
public sealed class TutorialWindow : GameWindow
{
    public const int MainPanelID = 2300, CloseBtnID = 2301, TutorialSpriteID = 2302;

    public UiSprite? m_TutorialSprite;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(CloseBtnID, gameObject, nameof(CloseWindow));
        m_TutorialSprite = UI_IDManager.FindInID<UiSprite>(TutorialSpriteID);
    }

    public override void OpenWindow()
    {
        // A language with no picture of its own keeps the one shown last.
        if (m_TutorialSprite is not null)
        {
            switch (Main.m_UserData.m_SelectedLanguageIndex)
            {
                case 0: m_TutorialSprite.spriteName = "tutorial_kor"; break;
                case 1: m_TutorialSprite.spriteName = "tutorial_eng"; break;
            }
        }
        base.OpenWindow();
    }
}
