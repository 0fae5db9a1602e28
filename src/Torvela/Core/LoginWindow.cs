/*
 * Binds the start button and title sprite by UI ID once, picks the picture for the language at
 * each opening, and moves the stage to SELECTCHAR when start is clicked.
 */
using Torvela.Platform.Ui;

namespace Torvela.Core;

/// <summary>The title window: the title picture in the player's language and the start button.</summary>
public sealed class LoginWindow : GameWindow
{
    public const int MainPanelID = 100, StartBtnID = 101, TitleSpriteID = 102;

    public UiSprite? m_TitleSprite;

    protected override int MainPanelId => MainPanelID;

    public override bool ClosesOnEscape => false;

    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(StartBtnID, gameObject, nameof(ClickStartBtn));
        m_TitleSprite = UI_IDManager.FindInID<UiSprite>(TitleSpriteID);
    }

    public override void OpenWindow()
    {
        if (m_TitleSprite is not null)
        {
            // Read at each opening, so a language chosen since the last one takes effect; an index
            // other than 0 or 1 keeps the current sprite.
            switch (Main.m_UserData.m_SelectedLanguageIndex)
            {
                case 0: m_TitleSprite.spriteName = "title_kor"; break;
                case 1: m_TitleSprite.spriteName = "title_eng"; break;
            }
        }
        base.OpenWindow();
    }

    public void ClickStartBtn() => Main.m_Stage.SetState(GAMEROOMSTATE.SELECTCHAR);
}
