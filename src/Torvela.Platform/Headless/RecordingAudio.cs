using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

/// <summary>
/// Silent audio that writes down what it is asked: every clip look-up, every play and stop.
/// With <see cref="Clips"/> null every name has a clip.
/// </summary>
public sealed class RecordingAudio : IAudio
{
    public HashSet<string>? Clips { get; set; }
    public List<string> Events { get; } = new();
    public bool MuteAll { get; set; }

    public AudioClip? FindClip(string name)
    {
        Events.Add("find " + name);
        return Clips is null || Clips.Contains(name) ? new AudioClip(name, 1) : null;
    }

    public IAudioSource CreateSource() => new Source(this);

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
        => Events.Add($"oneshot {clip.Name} {volume:0.##} {pitch:0.##}");

    private sealed class Source(RecordingAudio audio) : IAudioSource
    {
        public AudioClip? Clip { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1;
        public bool Mute { get; set; }
        public bool IsPlaying { get; private set; }

        public void Play()
        {
            IsPlaying = Clip is not null;
            audio.Events.Add($"play {Clip?.Name ?? "(none)"}{(Loop ? " loop" : "")}");
        }

        public void Stop()
        {
            IsPlaying = false;
            audio.Events.Add("stop");
        }
    }
}
