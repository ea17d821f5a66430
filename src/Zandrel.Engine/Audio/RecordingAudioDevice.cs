namespace Zandrel.Engine.Audio;

/// <summary>
/// The headless host's audio: nothing is heard, but every voice and call is recorded so tests can check what
/// would have played. A voice plays for its clip's length when known, else until stopped.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> _voices = [];
    private int _next;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Every call in order, e.g. "play click", "stop bgm", "pause bgm".</summary>
    public List<string> Events { get; } = [];

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++_next;
        _voices[id] = new Voice(clip, pitch, loop) { Playing = true };
        Events.Add("play " + clip.Name);
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Playing = false;
            Events.Add("stop " + v.Clip.Name);
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = paused;
            Events.Add((paused ? "pause " : "resume ") + v.Clip.Name);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Pitch = pitch;
        }
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.Playing && !v.Paused;

    /// <summary>Clips of the voices that are playing now.</summary>
    public IEnumerable<string> PlayingClips => _voices.Values.Where(v => v.Playing && !v.Paused).Select(v => v.Clip.Name);

    public int CountPlays(string clipName) => Events.Count(e => e == "play " + clipName);

    public float PitchOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pitch : 0f;

    public void Update()
    {
    }

    private sealed class Voice(SoundClip clip, float pitch, bool loop)
    {
        public SoundClip Clip { get; } = clip;
        public float Pitch { get; set; } = pitch;
        public bool Loop { get; } = loop;
        public bool Playing { get; set; }
        public bool Paused { get; set; }
    }
}
