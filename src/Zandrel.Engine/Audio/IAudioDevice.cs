namespace Zandrel.Engine.Audio;

/// <summary>
/// The sound output. Voices are numbered; a voice plays one clip once or in a loop. Every call is safe on a
/// device that has no sound card: it then does nothing.
/// </summary>
public interface IAudioDevice
{
    /// <summary>The app-wide output volume: 0 silent, 1 full.</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts the clip on a new voice and returns the voice's number (0 when nothing could play).</summary>
    int Play(SoundClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    void SetPitch(int voice, float pitch);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame (streams refill here).</summary>
    void Update();
}

/// <summary>Plays nothing; for machines without sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public float MasterVolume { get; set; } = 1f;

    public int Play(SoundClip clip, float volume, float pitch, bool loop) => 0;

    public void Stop(int voice)
    {
    }

    public void SetPaused(int voice, bool paused)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void Update()
    {
    }
}
