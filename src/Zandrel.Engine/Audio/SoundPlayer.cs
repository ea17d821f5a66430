namespace Zandrel.Engine.Audio;

/// <summary>
/// A sound source on a node: one current clip that plays, stops, pauses and changes pitch, plus one-shots that
/// overlap freely. When its node is removed a looping clip stops; clips that play once ring out.
/// </summary>
public sealed class SoundPlayer : Component, IFrameTick
{
    private readonly List<int> _oneShots = [];
    private int _voice;
    private bool _voiceLoops;
    private bool _paused;
    private float _pitch = 1f;
    private double _delayedAtTime = -1;

    // Game time of a delayed play, or -1. Only a player with one waiting ticks: the tick only starts it.
    private double DelayedAt
    {
        get => _delayedAtTime;
        set
        {
            _delayedAtTime = value;
            TickEnabled = value >= 0;
        }
    }

    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != 0)
            {
                Engine.Audio.SetPitch(_voice, value);
            }
        }
    }

    public bool IsPlaying => _voice != 0 && !_paused && Engine.Audio.IsPlaying(_voice);

    /// <summary>Plays the current clip from its beginning (stopping what it played before).</summary>
    public void Play()
    {
        DelayedAt = -1;
        StopVoice();
        if (Clip is null)
        {
            return;
        }
        _paused = false;
        _voiceLoops = Loop;
        _voice = Engine.Audio.Play(Clip, Volume, _pitch, Loop);
    }

    /// <summary>Plays the current clip after a delay in seconds of game time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0f)
        {
            Play();
            return;
        }
        StopVoice();
        DelayedAt = Engine.Time + seconds;
    }

    public void Stop()
    {
        DelayedAt = -1;
        _paused = false;
        StopVoice();
    }

    public void Pause()
    {
        if (_voice != 0 && !_paused)
        {
            _paused = true;
            Engine.Audio.SetPaused(_voice, true);
        }
    }

    /// <summary>Resumes a paused clip, or plays it when nothing is paused.</summary>
    public void UnPause()
    {
        if (_voice != 0 && _paused)
        {
            _paused = false;
            Engine.Audio.SetPaused(_voice, false);
            return;
        }
        if (!IsPlaying)
        {
            Play();
        }
    }

    /// <summary>Plays a clip once on a voice of its own; several may overlap.</summary>
    public void PlayOneShot(SoundClip? clip)
    {
        if (clip is null)
        {
            return;
        }
        _oneShots.RemoveAll(v => !Engine.Audio.IsPlaying(v));
        _oneShots.Add(Engine.Audio.Play(clip, Volume, _pitch, false));
    }

    public void FrameTick(float dt)
    {
        if (DelayedAt >= 0 && Engine.Time >= DelayedAt)
        {
            Play();
        }
    }

    protected internal override void Created() => TickEnabled = _delayedAtTime >= 0;

    protected internal override void Removed()
    {
        // Looping sound ends with its node; a clip that plays once rings out, so the click of a button that
        // leaves the screen is still heard.
        if (_voiceLoops)
        {
            StopVoice();
        }
        _voice = 0;
        _oneShots.Clear();
    }

    private void StopVoice()
    {
        if (_voice != 0)
        {
            Engine.Audio.Stop(_voice);
            _voice = 0;
        }
    }
}
