namespace Torvela.Platform.Seams;

/// <summary>A packaged sound, known by name.</summary>
public sealed record AudioClip(string Name, float LengthSeconds = 0);

/// <summary>A sound channel: one clip at a time, optionally looping.</summary>
public interface IAudioSource
{
    AudioClip? Clip { get; set; }
    bool Loop { get; set; }
    float Volume { get; set; }
    bool Mute { get; set; }
    bool IsPlaying { get; }

    /// <summary>Plays the current clip from its beginning.</summary>
    void Play();

    void Stop();
}

/// <summary>Music and effects by clip name.</summary>
public interface IAudio
{
    /// <summary>The packaged clip of that name, or null when there is none.</summary>
    AudioClip? FindClip(string name);

    /// <summary>Makes a new channel (the music channel, for instance).</summary>
    IAudioSource CreateSource();

    /// <summary>Plays a clip once on the shared effect source.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Mutes everything at once (the window lost focus, or the player asked).</summary>
    bool MuteAll { get; set; }
}
