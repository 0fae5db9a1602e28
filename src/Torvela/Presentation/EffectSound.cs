using Torvela.Core;
using Torvela.Platform.Seams;

namespace Torvela.Presentation;

/// <summary>
/// A sound that belongs to an effect object of the layout: it plays from its start whenever its
/// object becomes active and stops when the object goes, so restarting the effect restarts it.
/// </summary>
public sealed class EffectSound : GameComponent
{
    private IAudioSource? _source;
    private float _volume = 1f;
    private bool _mute;

    /// <summary>The packaged clip's name.</summary>
    public string clip { get; set; } = "";

    public bool loop { get; set; }

    public float volume
    {
        get => _volume;
        set { _volume = value; if (_source is not null) _source.Volume = value; }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; if (_source is not null) _source.Mute = value; }
    }

    public bool IsPlaying => _source?.IsPlaying ?? false;

    protected override void Awake()
    {
        if (gameObject.activeInHierarchy) Play();
    }

    protected override void OnActiveChanged(bool activeInHierarchy)
    {
        if (activeInHierarchy) Play();
        else _source?.Stop();
    }

    protected override void OnDestroy() => _source?.Stop();

    private void Play()
    {
        if (clip.Length == 0) return;
        _source ??= Platform.Audio.CreateSource();
        _source.Clip = Platform.Audio.FindClip(clip);
        _source.Loop = loop;
        _source.Volume = _volume;
        _source.Mute = _mute;
        _source.Play();
    }
}
