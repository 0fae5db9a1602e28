/*
 * Holds the settings callers make and a playing flag per source, with no output behind them.
 */
using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

/// <summary>Audio for a machine without a sound device: every clip exists and nothing is heard.</summary>
public sealed class SilentAudio : IAudio
{
    public bool MuteAll { get; set; }

    public AudioClip? FindClip(string name) => new(name);

    public IAudioSource CreateSource() => new Source();

    public void PlayOneShot(AudioClip clip, float volume, float pitch) { }

    private sealed class Source : IAudioSource
    {
        public AudioClip? Clip { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1;
        public bool Mute { get; set; }
        public bool IsPlaying { get; private set; }
        /// <summary>
        /// With Clip null this sets IsPlaying to false; otherwise the flag stays true after the
        /// clip's length, since no time is tracked.
        /// </summary>
        public void Play() => IsPlaying = Clip is not null;
        public void Stop() => IsPlaying = false;
    }
}
