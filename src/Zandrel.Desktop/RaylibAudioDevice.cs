/*
 * Turns clips into numbered voices, which callers later steer by id. Open comes first, because
 * until it finds a card Play answers 0 and creates nothing. Play builds a Voice, sets its volume
 * and pitch, starts it and files it in the shared voice table, where the other calls look it up;
 * an id no longer there is ignored. Update has to run regularly, since it feeds the streams and
 * drops short sounds that have ended. Dispose releases the voices, then the loaded sounds, then
 * the device.
 */
using Raylib_cs;
using Zandrel.Engine;
using Zandrel.Engine.Audio;

namespace Zandrel.Desktop;

/// <summary>
/// Sound through Raylib. Short clips are loaded once and every voice plays an alias of the loaded sound, so the
/// same clip can overlap itself; looping clips (music) are streamed, one stream per voice. Without a sound
/// card the device stays silent: every call does nothing and one warning says so.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly DebugLog _log;
    /// <summary>
    /// Loaded clips by file path, kept until Dispose because the aliases playing them share their
    /// sample data.
    /// </summary>
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths that failed to load once. Play turns them away early, so a bad file is neither read
    /// again nor warned about again.
    /// </summary>
    private readonly HashSet<string> _unplayable = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Scratch list for Update, kept as a field so that no new list is made per call.
    /// </summary>
    private readonly List<int> _finished = [];
    private float _masterVolume = 1f;
    private int _nextVoice = 1;
    private bool _opened;

    public RaylibAudioDevice(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>True when a sound card answered; false means silent.</summary>
    public bool IsReady { get; private set; }

    /// <summary>
    /// Paused voices count too, and so does a short sound that has ended until the next Update
    /// removes it.
    /// </summary>
    public int VoiceCount => _voices.Count;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            // Kept even while no device is open; Open passes the stored value on once a card
            // answers.
            _masterVolume = Math.Clamp(value, 0f, 1f);
            if (IsReady)
            {
                Raylib.SetMasterVolume(_masterVolume);
            }
        }
    }

    /// <summary>Opens the sound card. Safe to call once the window exists; a missing card only logs a warning.</summary>
    public void Open()
    {
        if (_opened)
        {
            return;
        }
        // Set before the attempt, so a failed opening is not tried again and the warning comes
        // once.
        _opened = true;
        // Raylib's own complaint about a missing card (and ALSA's pages of them) would be more lines for one fact.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (QuietStandardError.Begin())
        {
            Raylib.InitAudioDevice();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            _log.Warning("No sound device could be opened; the game runs silent.");
            return;
        }
        Raylib.SetMasterVolume(_masterVolume);
    }

    /// <summary>
    /// Returns the new voice's id, or 0 when nothing plays: no device, or a clip that could not be
    /// loaded. Ids start at 1, so 0 never names a voice.
    /// </summary>
    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady || _unplayable.Contains(clip.FilePath))
        {
            return 0;
        }
        var voice = loop ? StartStream(clip) : StartSound(clip);
        if (voice is null)
        {
            return 0;
        }
        voice.Volume = volume;
        voice.Pitch = pitch;
        // Volume and pitch go in before the start, so the first samples are already heard with
        // them.
        voice.Apply();
        voice.Start();
        var id = _nextVoice++;
        // Ids run from 1 to int.MaxValue - 1 and then begin at 1 again, which keeps them clear of
        // 0 and of negative numbers.
        if (_nextVoice == int.MaxValue)
        {
            _nextVoice = 1;
        }
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            v.Release();
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.SetPaused(paused);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Pitch = pitch;
            v.Apply();
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
            v.Apply();
        }
    }

    /// <summary>Pauses every voice that plays now (a watched replay takes the sound); returns them for <see cref="Resume"/>.</summary>
    public IReadOnlyList<int> PausePlaying()
    {
        var held = new List<int>();
        foreach (var (id, v) in _voices)
        {
            // Voices that were paused already are left out of the list, so Resume does not wake
            // them.
            if (!v.Paused)
            {
                v.SetPaused(true);
                held.Add(id);
            }
        }
        return held;
    }

    /// <summary>Stops every voice but the held ones (the sounds a watched replay started).</summary>
    public void StopAllBut(IReadOnlyList<int> held)
    {
        ArgumentNullException.ThrowIfNull(held);
        // The ids are copied to a list first, because Stop removes entries from the table being
        // walked.
        foreach (var id in _voices.Keys.Where(id => !held.Contains(id)).ToList())
        {
            Stop(id);
        }
    }

    /// <summary>Plays the voices <see cref="PausePlaying"/> paused again.</summary>
    public void Resume(IReadOnlyList<int> held)
    {
        ArgumentNullException.ThrowIfNull(held);
        foreach (var id in held)
        {
            // A held voice stopped in the meantime is no longer in the table, and the call passes
            // over it.
            SetPaused(id, false);
        }
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.IsPlaying;

    /// <summary>Refills the music streams and lets go of short voices that have ended.</summary>
    public void Update()
    {
        if (_voices.Count == 0)
        {
            return;
        }
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsStream)
            {
                v.Feed();
            }
            else if (!v.Paused && !v.IsPlaying)
            {
                _finished.Add(id);
            }
        }
        foreach (var id in _finished)
        {
            Stop(id);
        }
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they use, and both before the device closes.
        foreach (var v in _voices.Values)
        {
            v.Release();
        }
        _voices.Clear();
        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        _sounds.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
            IsReady = false;
        }
    }

    private Voice? StartSound(SoundClip clip)
    {
        if (!_sounds.TryGetValue(clip.FilePath, out var sound))
        {
            sound = Raylib.LoadSound(clip.FilePath);
            if (!Raylib.IsSoundValid(sound))
            {
                Unplayable(clip);
                return null;
            }
            _sounds[clip.FilePath] = sound;
        }
        // The alias has its own play position, volume and pitch but no samples of its own, so a
        // repeated clip costs no second load.
        return Voice.ForSound(Raylib.LoadSoundAlias(sound));
    }

    private Voice? StartStream(SoundClip clip)
    {
        var music = Raylib.LoadMusicStream(clip.FilePath);
        if (!Raylib.IsMusicValid(music))
        {
            Unplayable(clip);
            return null;
        }
        // Music is a struct and the Voice keeps a copy, so the flag must be set before the copy is
        // made.
        music.Looping = true;
        return Voice.ForMusic(music);
    }

    private void Unplayable(SoundClip clip)
    {
        _unplayable.Add(clip.FilePath);
        _log.Warning($"Sound '{clip.Name}' could not be loaded from {clip.FilePath}; it stays silent.");
    }

    /// <summary>One playing clip: a sound alias or a music stream.</summary>
    private sealed class Voice
    {
        /// <summary>
        /// Only one of these two is filled in; IsStream tells which, and each method below branches
        /// on it.
        /// </summary>
        private Sound _sound;
        private Music _music;

        public bool IsStream { get; private init; }
        public bool Paused { get; private set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;

        public bool IsPlaying => IsStream ? Raylib.IsMusicStreamPlaying(_music) : Raylib.IsSoundPlaying(_sound);

        public static Voice ForSound(Sound alias) => new() { _sound = alias };

        public static Voice ForMusic(Music music) => new() { _music = music, IsStream = true };

        public void Apply()
        {
            // The properties keep what the caller asked for and only the values sent on are
            // limited: volume 1.5 plays as 1, and a pitch of 0, below 0 or NaN plays as 1.
            var volume = Math.Clamp(Volume, 0f, 1f);
            var pitch = Pitch > 0f ? Pitch : 1f;
            if (IsStream)
            {
                Raylib.SetMusicVolume(_music, volume);
                Raylib.SetMusicPitch(_music, pitch);
            }
            else
            {
                Raylib.SetSoundVolume(_sound, volume);
                Raylib.SetSoundPitch(_sound, pitch);
            }
        }

        public void Start()
        {
            if (IsStream)
            {
                Raylib.PlayMusicStream(_music);
            }
            else
            {
                Raylib.PlaySound(_sound);
            }
        }

        public void Feed() => Raylib.UpdateMusicStream(_music);

        public void SetPaused(bool paused)
        {
            // A repeated request changes nothing, so Raylib is called only when the state really
            // flips.
            if (paused == Paused)
            {
                return;
            }
            Paused = paused;
            if (IsStream)
            {
                if (paused)
                {
                    Raylib.PauseMusicStream(_music);
                }
                else
                {
                    Raylib.ResumeMusicStream(_music);
                }
            }
            else if (paused)
            {
                Raylib.PauseSound(_sound);
            }
            else
            {
                Raylib.ResumeSound(_sound);
            }
        }

        /// <summary>
        /// Frees the native side, so the voice must not be used afterwards; Stop takes it out of
        /// the table first, and Dispose clears the table right after.
        /// </summary>
        public void Release()
        {
            if (IsStream)
            {
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
            }
            else
            {
                Raylib.StopSound(_sound);
                Raylib.UnloadSoundAlias(_sound);
            }
        }
    }
}
