using System.Globalization;
using Torvela.Core;
using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Platform.Ui;

namespace Torvela.Presentation;

/// <summary>
/// Plays sounds by name: music on the looping music channel, everything else once on the shared
/// effect source. The sound table says which is which; the options' switches say whether they are
/// heard, unless the caller overrides them.
/// </summary>
public sealed class SFXManager : GameComponent
{
    public const int BGM = (int)OptionTypeIndex.BGM, SoundFx = (int)OptionTypeIndex.SoundFx;

    /// <summary>What a button or a switch says when it is clicked, and a message when it shows.</summary>
    public const string ClickSound = "click", MessageSound = "open";

    public IAudioSource? m_BGMAudioAource;
    public string m_LastPlayBGMFileName = "";

    /// <summary>The sound table's volume of the music on the channel, before the player's music volume.</summary>
    public float m_BGMTableVolume = 1f;

    private UiInput? _input;

    protected override void Awake()
    {
        m_BGMAudioAource = Platform.Audio.CreateSource();
        _input = Scene.TryService<UiInput>();
        if (_input is not null) _input.Clicked += OnClicked;
    }

    protected override void OnDestroy()
    {
        if (_input is not null) _input.Clicked -= OnClicked;
    }

    // Every live button and every switch clicks; a disabled button stays silent as it does nothing.
    private void OnClicked(GameObject clicked)
    {
        var button = clicked.GetComponent<UiButton>();
        if (button is { isEnabled: true } || clicked.GetComponent<UiToggle>() is not null)
            PlaySound(ClickSound, false, 1f);
    }

    public AudioClip? FindSoundClip(string name) => Platform.Audio.FindClip(name);

    public void PlaySound(string name, bool IgnoreOption, float pitch)
    {
        if (name == "Battle") name = string.Format(CultureInfo.InvariantCulture, "Battle0{0}", Platform.Random.Next(1, 6));
        var record = Main.m_GameTableManager.Find_SDT_Table(name);
        if (record is not null && record.m_isBGM == 1)
        {
            var music = m_BGMAudioAource;
            if (music is null) return;
            music.Clip = FindSoundClip(name);
            music.Loop = true;
            m_BGMTableVolume = record.m_fDefaultVolume;
            music.Volume = m_BGMTableVolume * Platform.Preferences.MusicVolume;
            if (IgnoreOption || (IsOn(BGM) && name != m_LastPlayBGMFileName)) music.Play();
            m_LastPlayBGMFileName = name;
            return;
        }
        if (!IgnoreOption && !IsOn(SoundFx)) return;
        var clip = FindSoundClip(name);
        if (clip is not null) Platform.Audio.PlayOneShot(clip, (record is null ? 0.6f : 0.3f) * Platform.Preferences.EffectsVolume, pitch);
    }

    /// <summary>The player's music volume changed: the music playing follows at once.</summary>
    public void ApplyMusicVolume()
    {
        if (m_BGMAudioAource is { } music) music.Volume = m_BGMTableVolume * Platform.Preferences.MusicVolume;
    }

    /// <summary>Switches the music channel on (the last music from its start) or off (forgetting it).</summary>
    public void ActiveBGM(bool on)
    {
        if (m_BGMAudioAource is null) return;
        if (on) m_BGMAudioAource.Play();
        else
        {
            m_BGMAudioAource.Stop();
            m_LastPlayBGMFileName = "";
        }
    }

    // The options window keeps the switches; before it is registered, both are on.
    private static bool IsOn(int option) => Main.m_PauseWindow?.GetOptionOnOffState(option) ?? true;
}
