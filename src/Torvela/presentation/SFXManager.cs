using System.Globalization;
using Torvela.Core;
using Torvela.Platform.Seams;

namespace Torvela.Presentation;

/// <summary>
/// Plays sounds by name: music on the looping music channel, everything else once on the shared
/// effect source. The sound table says which is which; the options' switches say whether they are
/// heard, unless the caller overrides them.
/// </summary>
public sealed class SFXManager : GameComponent
{
    public const int BGM = 0, SoundFx = 1;

    public IAudioSource? m_BGMAudioAource;
    public string m_LastPlayBGMFileName = "";

    private readonly Random _random = new();

    protected override void Awake() => m_BGMAudioAource = Platform.Audio.CreateSource();

    public AudioClip? FindSoundClip(string name) => Platform.Audio.FindClip(name);

    public void PlaySound(string name, bool IgnoreOption, float pitch)
    {
        if (name == "Battle") name = string.Format(CultureInfo.InvariantCulture, "Battle0{0}", _random.Next(1, 6));
        var record = Main.m_GameTableManager.Find_SDT_Table(name);
        if (record is not null && record.m_isBGM == 1)
        {
            var music = m_BGMAudioAource;
            if (music is null) return;
            music.Clip = FindSoundClip(name);
            music.Loop = true;
            music.Volume = record.m_fDefaultVolume;
            if (IgnoreOption || (IsOn(BGM) && name != m_LastPlayBGMFileName)) music.Play();
            m_LastPlayBGMFileName = name;
            return;
        }
        if (!IgnoreOption && !IsOn(SoundFx)) return;
        var clip = FindSoundClip(name);
        if (clip is not null) Platform.Audio.PlayOneShot(clip, record is null ? 0.6f : 0.3f, pitch);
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

    // The options window keeps the switches; until it does, both are on.
    private static bool IsOn(int option) => Main.m_PauseWindow?.GetOptionOnOffState(option) ?? true;
}
