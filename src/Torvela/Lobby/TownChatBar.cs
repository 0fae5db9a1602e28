using System.Globalization;
using Torvela.Core;
using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Lobby;

/// <summary>
/// The town's chat bar: the talk button opens it, the keyboard types into it as it delivers
/// characters (Hangul included), Enter or the send button says the line, Escape puts it away, and
/// a row of ready phrases says one with a tap. No more characters are taken than the server keeps.
/// </summary>
public sealed class TownChatBar : GameComponent
{
    public const int TalkBtnID = 2740, TalkLabelID = 2741, BarID = 2742, FieldLabelID = 2743, CountLabelID = 2744,
        SendBtnID = 2745, SendLabelID = 2746, FirstPhraseBtnID = 2750;

    private const string Caret = "|";
    private static readonly Color4 HintColour = new(0.55f, 0.5f, 0.6f, 1), TextColour = new(0.227f, 0.18f, 0.29f, 1);

    public bool m_isTyping;

    /// <summary>What has been typed so far.</summary>
    public string m_Text = "";

    public GameObject? m_Bar;
    public UiLabel? m_FieldLabel, m_CountLabel;
    public readonly List<GameObject> m_PhraseButtons = new();

    private UiInput? m_Input;

    /// <summary>Binds the bar's widgets; the town window calls it once.</summary>
    public void Bind()
    {
        UI_IDManager.SetButtonEvent(TalkBtnID, gameObject, nameof(ClickTalk));
        UI_IDManager.SetButtonEvent(SendBtnID, gameObject, nameof(ClickSend));
        m_Bar = UI_IDManager.FindObject(BarID);
        m_FieldLabel = UI_IDManager.FindInID<UiLabel>(FieldLabelID);
        m_CountLabel = UI_IDManager.FindInID<UiLabel>(CountLabelID);
        LabelText.Set(UI_IDManager.FindInID<UiLabel>(TalkLabelID), TwoLanguages.Pick(ChatTexts.Talk));
        LabelText.Set(UI_IDManager.FindInID<UiLabel>(SendLabelID), TwoLanguages.Pick(ChatTexts.Send));
        for (var i = 0; i < ChatTexts.Phrases.Length; i++)
        {
            if (UI_IDManager.FindObject(FirstPhraseBtnID + i) is not { } button) continue;
            UI_IDManager.SetButtonEvent(FirstPhraseBtnID + i, gameObject, nameof(ClickPhrase));
            m_PhraseButtons.Add(button);
        }
        m_Bar?.SetActive(false);
        m_Input = Scene.TryService<UiInput>();
        if (m_Input is not null) m_Input.TextTyped += Typed;
    }

    protected override void OnDestroy()
    {
        if (m_Input is not null) m_Input.TextTyped -= Typed;
    }

    /// <summary>The texts of the player's language, on the phrases and labels (the language is known once the profile is).</summary>
    public void Refresh()
    {
        LabelText.Set(UI_IDManager.FindInID<UiLabel>(TalkLabelID), TwoLanguages.Pick(ChatTexts.Talk));
        LabelText.Set(UI_IDManager.FindInID<UiLabel>(SendLabelID), TwoLanguages.Pick(ChatTexts.Send));
        for (var i = 0; i < m_PhraseButtons.Count; i++)
            LabelText.Set(m_PhraseButtons[i].GetComponentInChildren<UiLabel>(), TwoLanguages.Pick(ChatTexts.Phrases[i]));
        ShowText();
    }

    public int MaxLength => Math.Max(1, Main.m_UserData.m_ChatLength);

    public void ClickTalk()
    {
        if (m_isTyping) Cancel();
        else Open();
    }

    public void Open()
    {
        m_isTyping = true;
        m_Bar?.SetActive(true);
        // The keys are the bar's now, not a focused button's (Tab gives them back to the buttons).
        Scene.TryService<UiInput>()?.Focus.Set(null);
        Refresh();
    }

    /// <summary>Puts the bar away; what was typed is dropped.</summary>
    public void Cancel()
    {
        m_isTyping = false;
        m_Text = "";
        m_Bar?.SetActive(false);
    }

    public void ClickSend()
    {
        var line = m_Text.Trim();
        m_Text = "";
        ShowText();
        if (line.Length > 0) Main.m_LobbyCharManager.Say(line);
    }

    public void ClickPhrase(GameObject button)
    {
        var i = m_PhraseButtons.IndexOf(button);
        if (i >= 0) Main.m_LobbyCharManager.Say(TwoLanguages.Pick(ChatTexts.Phrases[i]));
    }

    /// <summary>A key while the town is shown: Enter opens the bar and then sends, Escape and Backspace act while typing. True when used.</summary>
    public bool PressKey(Key key)
    {
        if (!m_isTyping)
        {
            if (key != Key.Enter) return false;
            Open();
            return true;
        }
        switch (key)
        {
            case Key.Enter:
                ClickSend();
                return true;
            case Key.Escape:
                Cancel();
                return true;
            case Key.Tab:
                return false; // moves the focus over the town's buttons, the line kept

            case Key.Backspace:
                if (m_Text.Length > 0)
                {
                    // A whole character goes, not half of a surrogate pair or a letter without its mark.
                    var info = new StringInfo(m_Text);
                    m_Text = info.SubstringByTextElements(0, info.LengthInTextElements - 1);
                    ShowText();
                }
                return true;
            default:
                // Letters, digits and the space arrive as text; their keys do nothing else.
                return true;
        }
    }

    private void Typed(string text)
    {
        if (!m_isTyping) return;
        var room = MaxLength - new StringInfo(m_Text).LengthInTextElements;
        if (room <= 0) return;
        var info = new StringInfo(text);
        m_Text += info.LengthInTextElements <= room ? text : info.SubstringByTextElements(0, room);
        ShowText();
    }

    private void ShowText()
    {
        if (m_FieldLabel is not null)
        {
            var empty = m_Text.Length == 0;
            LabelText.SetPlayerText(m_FieldLabel, empty ? TwoLanguages.Pick(ChatTexts.Hint) : m_Text + Caret);
            m_FieldLabel.color = empty ? HintColour : TextColour;
        }
        LabelText.Set(m_CountLabel, string.Create(CultureInfo.InvariantCulture, $"{new StringInfo(m_Text).LengthInTextElements}/{MaxLength}"));
    }
}
