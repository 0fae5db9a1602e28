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
    public const int KoreanBtnID = 2207, EnglishBtnID = 2208, LanguageLabelID = 2219, KoreanLabelID = 2221, EnglishLabelID = 2222;
    public const int MusicDownBtnID = 2209, MusicUpBtnID = 2210, MusicBarID = 2211, MusicLevelID = 2212;
    public const int EffectsDownBtnID = 2213, EffectsUpBtnID = 2214, EffectsBarID = 2215, EffectsLevelID = 2216;
    public const int FullScreenToggleID = 2217, FullScreenLabelID = 2218, FullScreenRowID = 2220;

    /// <summary>A volume's minus and plus buttons go in this many steps from silence to full.</summary>
    public const int VolumeSteps = 10;
    public const string OptionStateFile = "OptionState";

    public static readonly string[] MusicText = ["배경음악", "Music"];
    public static readonly string[] EffectsText = ["효과음", "Sound effects"];
    public static readonly string[] LanguageText = ["언어", "Language"];
    public static readonly string[] KoreanText = ["한국어", "Korean"];
    public static readonly string[] EnglishText = ["영어", "English"];
    public static readonly string[] FullScreenText = ["전체 화면", "Full screen"];

    /// <summary>The settings' language of each language index: Korean 0, English 1.</summary>
    public static readonly string[] LanguageCodes = ["ko", "en"];

    /// <summary>The switches by <see cref="OptionTypeIndex"/>: 1 is on, anything else off.</summary>
    public readonly int[] m_OptionState = [1, 1];

    public UiToggle? m_SoundToggle, m_BGMToggle, m_FullScreenToggle;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(CloseBtnID, gameObject, nameof(CloseWindow));
        m_SoundToggle = BindToggle(SoundToggleID, nameof(ClickSound));
        m_BGMToggle = BindToggle(BGMToggleID, nameof(ClickBgm));
        m_FullScreenToggle = BindToggle(FullScreenToggleID, nameof(ClickFullScreen));
        UI_IDManager.SetButtonEvent(KoreanBtnID, gameObject, nameof(ClickKorean));
        UI_IDManager.SetButtonEvent(EnglishBtnID, gameObject, nameof(ClickEnglish));
        UI_IDManager.SetButtonEvent(MusicDownBtnID, gameObject, nameof(ClickMusicDown));
        UI_IDManager.SetButtonEvent(MusicUpBtnID, gameObject, nameof(ClickMusicUp));
        UI_IDManager.SetButtonEvent(EffectsDownBtnID, gameObject, nameof(ClickEffectsDown));
        UI_IDManager.SetButtonEvent(EffectsUpBtnID, gameObject, nameof(ClickEffectsUp));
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
        m_FullScreenToggle?.Set(Platform.Preferences.FullScreen, notify: false);
        UI_IDManager.FindObject(FullScreenRowID)?.SetActive(Platform.Preferences.CanFullScreen);
        ShowLanguage();
        ShowVolumes();
        base.OpenWindow();
    }

    public override void ShowLanguage()
    {
        SetText(TitleLabelID, ErrorList.GetErrorText(20533));
        SetText(SoundLabelID, TwoLanguages.Pick(EffectsText));
        SetText(BGMLabelID, TwoLanguages.Pick(MusicText));
        SetText(LanguageLabelID, TwoLanguages.Pick(LanguageText));
        SetText(KoreanLabelID, TwoLanguages.Pick(KoreanText));
        SetText(EnglishLabelID, TwoLanguages.Pick(EnglishText));
        SetText(FullScreenLabelID, TwoLanguages.Pick(FullScreenText));
        // The language in use is the raised, coloured button.
        var korean = Main.m_UserData.m_SelectedLanguageIndex == 0;
        ShowChosen(KoreanBtnID, korean);
        ShowChosen(EnglishBtnID, !korean);
    }

    private static void ShowChosen(int id, bool chosen)
    {
        if (UI_IDManager.FindInID<UiButton>(id) is not { } button) return;
        button.normalSprite = chosen ? "btn_pink" : "btn_violet";
        button.pressedSprite = chosen ? "btn_pink_pressed" : "btn_violet_pressed";
    }

    private void ShowVolumes()
    {
        ShowVolume(MusicBarID, MusicLevelID, Platform.Preferences.MusicVolume);
        ShowVolume(EffectsBarID, EffectsLevelID, Platform.Preferences.EffectsVolume);
    }

    private static void ShowVolume(int barId, int levelId, float volume)
    {
        if (UI_IDManager.FindInID<UiProgressBar>(barId) is { } bar) bar.value = volume;
        SetText(levelId, string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(volume * 100)));
    }

    public void ClickKorean() => ChangeLanguage(0);

    public void ClickEnglish() => ChangeLanguage(1);

    /// <summary>
    /// Shows the game in the language of this index from now on and keeps the choice: the numbered
    /// texts are read again, and every window open redraws its labels at once.
    /// </summary>
    public void ChangeLanguage(int index)
    {
        if (index is not (0 or 1) || Main.m_UserData.m_SelectedLanguageIndex == index) return;
        Main.m_UserData.m_SelectedLanguageIndex = index;
        Platform.Preferences.Language = LanguageCodes[index];
        ErrorList.Reset();
        try
        {
            ErrorList.LoadOnce();
        }
        catch (Exception e) when (e is FormatException or FileNotFoundException)
        {
            Scene.Log.Error("numbered texts: " + e.Message);
        }
        foreach (var root in Scene.Roots)
        {
            foreach (var window in root.GetComponentsInChildren<GameWindow>(includeInactive: true))
                if (window.m_isVisible) window.ShowLanguage();
            foreach (var store in root.GetComponentsInChildren<Economy.TownStore>(includeInactive: true)) store.ShowName();
        }
    }

    public void ClickMusicDown() => StepMusic(-1);

    public void ClickMusicUp() => StepMusic(+1);

    public void ClickEffectsDown() => StepEffects(-1);

    public void ClickEffectsUp() => StepEffects(+1);

    // Whole steps from the kept value, so ten presses down reach silence exactly.
    private static float Stepped(float volume, int steps) => Math.Clamp(MathF.Round(volume * VolumeSteps) + steps, 0, VolumeSteps) / VolumeSteps;

    private void StepMusic(int steps)
    {
        Platform.Preferences.MusicVolume = Stepped(Platform.Preferences.MusicVolume, steps);
        Main.m_SFXManager.ApplyMusicVolume();
        ShowVolumes();
    }

    private void StepEffects(int steps)
    {
        Platform.Preferences.EffectsVolume = Stepped(Platform.Preferences.EffectsVolume, steps);
        ShowVolumes();
    }

    /// <summary>The full-screen switch was clicked (and has already switched).</summary>
    public void ClickFullScreen() => Platform.Preferences.FullScreen = m_FullScreenToggle?.value == true;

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
