using Torvela.Core;
using Torvela.Platform.Seams;

namespace Torvela.Presentation;

/// <summary>
/// Plays sounds by name: music on the looping channel, everything else as one-shot effects.
/// (Until the sound table exists every name counts as an effect.)
/// </summary>
public sealed class SFXManager : GameComponent
{
    public IAudioSource? m_BGMAudioAource;
    public string m_LastPlayBGMFileName = "";

    protected override void Awake() => m_BGMAudioAource = Platform.Audio.CreateSource();

    public AudioClip? FindSoundClip(string name) => Platform.Audio.FindClip(name);

    public void PlaySound(string name, bool IgnoreOption, float pitch)
    {
        var clip = FindSoundClip(name);
        if (clip is not null) Platform.Audio.PlayOneShot(clip, 0.6f, pitch);
    }
}
