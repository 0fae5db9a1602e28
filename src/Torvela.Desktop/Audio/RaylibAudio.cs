using Raylib_cs;
using Torvela.Platform.Logging;
using Torvela.Platform.Seams;

namespace Torvela.Desktop.Audio;

/// <summary>
/// Sound through the audio device: packaged clips "Sound/NAME.ogg" (or .wav), a looping music
/// channel streamed from its file, and one-shot effects with volume and pitch. Without a sound
/// device everything is silent and the game runs on. The music is fed from a thread of its own,
/// so that a slow frame (a screen loading its pictures) does not starve it into a gap.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    private readonly IResources _resources;
    private readonly Logger _log;
    /// <summary>
    /// A null value records a name that was looked up and not found, so it is neither searched for
    /// nor logged again.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);
    /// <summary>
    /// The decoded sound and its aliases, which share its samples but play independently.
    /// </summary>
    private readonly Dictionary<string, (Sound sound, List<Sound> aliases)> _sounds = new(StringComparer.Ordinal);
    private readonly List<MusicSource> _sources = new();
    private bool _muteAll;

    // Every call into the audio device goes through this gate: the feeder and the frame loop share it.
    private readonly Lock _gate = new();
    private readonly Thread? _feeder;
    private volatile bool _stopping;

    /// <summary>How often the feeder tops up the music streams.</summary>
    public static readonly TimeSpan FeedEvery = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// Frames in each of a music stream's two buffers: about 0.19 s queued at 44.1 kHz, so that
    /// the feeder may be held up (a collection of the heap) that long without a gap.
    /// </summary>
    public const int StreamBufferFrames = 8192;

    /// <summary>
    /// Settled once in the constructor; playback checks it before touching the device.
    /// </summary>
    public bool Ready { get; }

    public RaylibAudio(IResources resources, Logger log)
    {
        _resources = resources;
        _log = log;
        // Without any sound system the audio library only fills the terminal with complaints.
        if (HasSoundSystem(Environment.GetEnvironmentVariable))
        {
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        if (!Ready)
        {
            log.Info("no sound device: the game runs silent");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        _feeder = new Thread(Feed) { IsBackground = true, Name = "music feeder" };
        _feeder.Start();
    }

    private void Feed()
    {
        while (!_stopping)
        {
            lock (_gate)
            {
                foreach (var s in _sources) s.Update();
            }
            Thread.Sleep(FeedEvery);
        }
    }

    /// <summary>A sound card, or a sound server's socket, is there to play through.</summary>
    public static bool HasSoundSystem(Func<string, string?> env)
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        // With XDG_RUNTIME_DIR=/run/user/1000 this looks for /run/user/1000/pulse/native and
        // /run/user/1000/pipewire-0.
        var runtime = env("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
               && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public bool MuteAll
    {
        get => _muteAll;
        set
        {
            _muteAll = value;
            if (!Ready) return;
            lock (_gate) Raylib.SetMasterVolume(value ? 0 : 1);
        }
    }

    public AudioClip? FindClip(string name)
    {
        if (_clips.TryGetValue(name, out var known)) return known;
        AudioClip? clip = null;
        // The first match wins: with both files present, the .ogg is used and the .wav is not
        // read.
        foreach (var ext in new[] { ".ogg", ".wav" })
        {
            var bytes = _resources.LoadBytes("Sound/" + name + ext);
            if (bytes is null) continue;
            _bytes[name] = bytes;
            clip = new AudioClip(name);
            _extensions[name] = ext;
            break;
        }
        if (clip is null) _log.Detail($"missing sound \"{name}\"");
        _clips[name] = clip;
        return clip;
    }

    /// <summary>
    /// Tells raylib which decoder to use. FindClip fills it together with _bytes, so a name found
    /// in _bytes can be indexed here without a check.
    /// </summary>
    private readonly Dictionary<string, string> _extensions = new(StringComparer.Ordinal);

    public IAudioSource CreateSource()
    {
        var source = new MusicSource(this);
        lock (_gate) _sources.Add(source);
        return source;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!Ready || !_bytes.TryGetValue(clip.Name, out var bytes)) return;
        lock (_gate) PlayOneShot(clip.Name, bytes, volume, pitch);
    }

    private void PlayOneShot(string name, byte[] bytes, float volume, float pitch)
    {
        if (!_sounds.TryGetValue(name, out var entry))
        {
            var wave = Raylib.LoadWaveFromMemory(_extensions[name], bytes);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            entry = (sound, new List<Sound>());
            _sounds[name] = entry;
        }
        // The same effect may overlap itself: play on the first copy that is free.
        var pick = entry.sound;
        if (Raylib.IsSoundPlaying(pick))
        {
            pick = default;
            foreach (var alias in entry.aliases) if (!Raylib.IsSoundPlaying(alias)) { pick = alias; break; }
            if (pick.FrameCount == 0)
            {
                if (entry.aliases.Count >= 4) return;
                pick = Raylib.LoadSoundAlias(entry.sound);
                entry.aliases.Add(pick);
            }
        }
        Raylib.SetSoundVolume(pick, volume);
        Raylib.SetSoundPitch(pick, pitch);
        Raylib.PlaySound(pick);
    }

    public void Dispose()
    {
        _stopping = true;
        _feeder?.Join();
        foreach (var s in _sources) s.Unload();
        foreach (var (sound, aliases) in _sounds.Values)
        {
            foreach (var a in aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(sound);
        }
        _sounds.Clear();
        if (Ready) Raylib.CloseAudioDevice();
    }

    private sealed class MusicSource(RaylibAudio audio) : IAudioSource
    {
        private Music? _music;
        private string? _loaded;
        private float _volume = 1;
        private bool _mute;

        public AudioClip? Clip { get; set; }
        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }

        public float Volume
        {
            get => _volume;
            set { _volume = value; Apply(); }
        }

        public bool Mute
        {
            get => _mute;
            set { _mute = value; Apply(); }
        }

        private void Apply()
        {
            lock (audio._gate)
            {
                if (_music is { } m) Raylib.SetMusicVolume(m, _mute ? 0 : _volume);
            }
        }

        public void Play()
        {
            lock (audio._gate) PlayLocked();
        }

        private void PlayLocked()
        {
            StopLocked();
            if (!audio.Ready || Clip is null || !audio._bytes.TryGetValue(Clip.Name, out var bytes)) return;
            if (_loaded != Clip.Name)
            {
                Unload();
                _music = Raylib.LoadMusicStreamFromMemory(audio._extensions[Clip.Name], bytes);
                _loaded = Clip.Name;
            }
            if (_music is not { } m) return;
            var music = m;
            music.Looping = Loop;
            _music = music;
            Apply();
            Raylib.PlayMusicStream(music);
            IsPlaying = true;
        }

        public void Stop()
        {
            lock (audio._gate) StopLocked();
        }

        private void StopLocked()
        {
            if (_music is { } m && IsPlaying) Raylib.StopMusicStream(m);
            IsPlaying = false;
        }

        // Called by the feeder, which holds the gate.
        public void Update()
        {
            if (_music is { } m && IsPlaying)
            {
                Raylib.UpdateMusicStream(m);
                if (!Loop && !Raylib.IsMusicStreamPlaying(m)) IsPlaying = false;
            }
        }

        public void Unload()
        {
            StopLocked();
            if (_music is { } m) Raylib.UnloadMusicStream(m);
            _music = null;
            _loaded = null;
        }
    }
}
