using System.Globalization;
using Torvela.Core;
using Torvela.Platform.Ui;

namespace Torvela.Presentation;

/// <summary>The switch of each option, by its place in <see cref="PauseWindow.m_OptionState"/>.</summary>
public enum OptionTypeIndex
{
    BGM = 0,
    SoundFx = 1,
}

/// <summary>
/// The options: the music and effects switches, kept in the one-line file "OptionState" so that
/// they survive restarts. The sound manager asks this window before every sound.
/// </summary>
public sealed class PauseWindow : GameWindow
{
    public const int MainPanelID = 2200, CloseBtnID = 2201, SoundToggleID = 2202, BGMToggleID = 2203;
    public const int TitleLabelID = 2204, SoundLabelID = 2205, BGMLabelID = 2206;
    public const string OptionStateFile = "OptionState";

    public static readonly string[] MusicText = ["배경음악", "Music"];
    public static readonly string[] EffectsText = ["효과음", "Sound effects"];

    /// <summary>The switches by <see cref="OptionTypeIndex"/>: 1 is on, anything else off.</summary>
    public readonly int[] m_OptionState = [1, 1];

    public UiToggle? m_SoundToggle, m_BGMToggle;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(CloseBtnID, gameObject, nameof(CloseWindow));
        m_SoundToggle = BindToggle(SoundToggleID, nameof(ClickSound));
        m_BGMToggle = BindToggle(BGMToggleID, nameof(ClickBgm));
        m_OptionState[(int)OptionTypeIndex.BGM] = 1;
        m_OptionState[(int)OptionTypeIndex.SoundFx] = 1;
        LoadOptionStateFile();
    }

    // A toggle is no button, so its click handler is attached here rather than by SetButtonEvent.
    private UiToggle? BindToggle(int id, string handler)
    {
        var toggle = UI_IDManager.FindInID<UiToggle>(id);
        if (toggle is null) return null;
        var message = toggle.gameObject.AddComponent<UiButtonMessage>();
        message.target = gameObject;
        message.functionName = handler;
        return toggle;
    }

    /// <summary>Reads the switches; no file or an empty line keeps them on, and a value that is no whole number ends the reading.</summary>
    public void LoadOptionStateFile()
    {
        // An unreadable file must not stop the start: the switches stay on.
        var line = Main.m_FileIO.TryRead(OptionStateFile);
        if (string.IsNullOrEmpty(line)) return;
        var parts = line.Split(',');
        for (var i = 0; i < m_OptionState.Length && i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out var value))
            {
                Scene.Log.Error($"{OptionStateFile}: \"{parts[i]}\" is not a whole number; the switches from there on stay on");
                return;
            }
            m_OptionState[i] = value;
        }
    }

    public bool GetOptionOnOffState(int option) => option >= 0 && option < m_OptionState.Length && m_OptionState[option] == 1;

    public bool GetOptionOnOffState(OptionTypeIndex option) => GetOptionOnOffState((int)option);

    public string GetOptionStateString() => string.Join(",", m_OptionState.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    public void SaveOptionState()
    {
        // The switch still holds for this run if the file cannot be written.
        Main.m_FileIO.TryWrite(GetOptionStateString(), OptionStateFile);
    }

    public override void OpenWindow()
    {
        // Setting the toggles here is no click: nothing is stored or switched.
        m_SoundToggle?.Set(false, notify: false);
        m_BGMToggle?.Set(false, notify: false);
        if (m_OptionState[(int)OptionTypeIndex.SoundFx] == 1) m_SoundToggle?.Set(true, notify: false);
        if (m_OptionState[(int)OptionTypeIndex.BGM] == 1) m_BGMToggle?.Set(true, notify: false);
        SetText(TitleLabelID, ErrorList.GetErrorText(20533));
        SetText(SoundLabelID, TwoLanguages.Pick(EffectsText));
        SetText(BGMLabelID, TwoLanguages.Pick(MusicText));
        base.OpenWindow();
    }

    private static void SetText(int id, string text)
    {
        if (UI_IDManager.FindInID<UiLabel>(id) is { } label) label.text = text;
    }

    /// <summary>The effects toggle was clicked (and has already switched).</summary>
    public void ClickSound()
    {
        m_OptionState[(int)OptionTypeIndex.SoundFx] = m_SoundToggle?.value == true ? 1 : 0;
        SaveOptionState();
    }

    /// <summary>The music toggle was clicked (and has already switched): the music starts again from its beginning or stops.</summary>
    public void ClickBgm()
    {
        var on = m_BGMToggle?.value == true;
        m_OptionState[(int)OptionTypeIndex.BGM] = on ? 1 : 0;
        Main.m_SFXManager.ActiveBGM(on);
        SaveOptionState();
    }

    /// <summary>Back to the game from the options shown as a pause; no control is bound to it.</summary>
    public void ClickContinue()
    {
        if (!m_isVisible) return;
        CloseWindow();
        Main.m_Stage.SetState(GAMEROOMSTATE.PLAYING);
        Main.m_Stage.m_StateChangeOnceAction = false;
    }
}
