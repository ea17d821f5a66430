using Zandrel.Engine;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;
using Zandrel.Engine.Widgets;

namespace Zandrel.Effects;

/// <summary>
/// A flip-book: a sequence of frames loaded from the built-in resources (a whole folder at once, or a list of
/// paths one by one in the background), shown at <see cref="FPS"/> frames per second into materials, texture views
/// or <see cref="current"/>, optionally with a sound clip whose pitch follows the frame rate.
/// Every player is configured in its scene before it is created.
/// </summary>
public sealed class Playback : Component, IFrameTick
{
    public const string MissingFolderError = "Playback: Can't find sequence folder, it needs to be in 'Resources' folder : ";
    public const string MissingAudioError = "Playback: AudioSource or AudioClip is null!";

    /// <summary>The folder that <see cref="Velt_Example_UI.PlayFromStart"/> reloads; the player itself never reads it.</summary>
    public string? resourceFolder;
    /// <summary>The resource folder loaded when the player is created.</summary>
    public string? sequenceFolder;
    public float FPS = 25f;
    public bool loadOnCreate = true;
    public bool playOnCreate = true;
    public bool loop;
    public PlaybackMode mode = PlaybackMode.Material;
    public Material? playbackMat;
    public TextureView? rawImage;
    /// <summary>Seconds the first frame is held when playing starts after a load from a folder.</summary>
    public float startDelay;
    /// <summary>At creation, load <see cref="resourceFiles"/> in the background instead of <see cref="sequenceFolder"/>.</summary>
    public bool asyncLoading;
    /// <summary>Resource paths of the frames, in playing order, for background loading.</summary>
    public List<string> resourceFiles = [];
    public PlaybackAsyncCallback? loadedCallback;
    /// <summary>The frames; a slot is null while a background load has not filled it (or found nothing there).</summary>
    public Texture?[]? sequence;
    /// <summary>The current frame in <see cref="PlaybackMode.LegacyGUI"/> mode.</summary>
    public Texture? current;
    public int index;
    public bool isPlaying
    {
        get => _isPlaying;
        set
        {
            _isPlaying = value;
            UpdateTicking();
        }
    }

    public bool isPaused;

    public bool isLoadingAsync
    {
        get => _isLoadingAsync;
        set
        {
            _isLoadingAsync = value;
            UpdateTicking();
        }
    }

    private bool _isPlaying;
    private bool _isLoadingAsync;
    public bool playAfterAsync;
    public int asyncIndex;
    /// <summary>The path list being loaded in the background: the caller's own list, not a copy.</summary>
    public List<string>? asyncFiles;
    /// <summary>The one background texture load in flight.</summary>
    public ResourceRequest? currentRequest;
    public bool multiOut;
    public List<TextureView>? uiOutList;
    public List<Material>? matOutList;
    public bool playAudio;
    public SoundPlayer? source;
    public SoundClip? clip;
    /// <summary>The frame rate at which <see cref="clip"/> plays at its normal pitch.</summary>
    public float clipBaseFps = 25f;
    /// <summary>Fractional frame position: <see cref="delta"/> divided by the length of one frame.</summary>
    public float frame;
    /// <summary>Seconds of playing time, less any start delay still to wait.</summary>
    public float delta;

    public bool IsPlaying => isPlaying;
    public bool IsPaused => isPaused;
    public bool IsLoadingAsync => isLoadingAsync;
    public int AsyncIndex => asyncIndex;

    /// <summary>The number of frames (0 without a sequence).</summary>
    public int frames => sequence?.Length ?? 0;

    public int currentFrame => index;

    /// <summary>How far through the sequence the player is, 0 to 1; 0 without a sequence and for a single frame.</summary>
    public float progress => frames > 1 ? index / (float)(frames - 1) : 0f;

    // Sound steps need a source; starting a clip also needs the clip, so a player without one stays silent.
    private bool HasSoundSource => playAudio && source is not null;
    private bool CanStartSound => HasSoundSource && clip is not null;

    protected override void Created()
    {
        UpdateTicking();
        if (!loadOnCreate)
        {
            return;
        }
        if (asyncLoading)
        {
            LoadSequenceAsync(resourceFiles, playOnCreate);
        }
        else
        {
            LoadSequence(sequenceFolder, playOnCreate);
        }
    }

    public void FrameTick(float dt)
    {
        if (isLoadingAsync && !StepBackgroundLoad())
        {
            return;
        }
        if (!isPlaying)
        {
            return;
        }
        delta += dt;
        frame = delta / (1f / FPS);
        index = FrameIndex(frame, frames);
        PlayBack();
    }

    /// <summary>
    /// A player ticks only while it plays or loads in the background; stopped, paused or at the end of its sequence
    /// it leaves the update list until it is played or loaded again.
    /// </summary>
    private void UpdateTicking() => TickEnabled = _isPlaying || _isLoadingAsync;

    /// <summary>Loads every texture under a resource folder, shows the first and, with <paramref name="play"/>, plays
    /// after <see cref="startDelay"/>. A folder without textures is reported and changes nothing.</summary>
    public void LoadSequence(string? resourceFolder, bool play)
    {
        var textures = string.IsNullOrEmpty(resourceFolder) ? [] : Engine.Resources.LoadFolder(resourceFolder);
        if (textures.Count == 0)
        {
            Log.Error(MissingFolderError + resourceFolder);
            return;
        }
        sequence = [.. textures];
        index = 0;
        UpdateFrame();
        if (play)
        {
            Play(startDelay);
        }
    }

    /// <summary>Takes a ready array of frames (null changes nothing); neither resets the index nor writes a frame.</summary>
    public void LoadSequence(Texture[]? textures, bool play)
    {
        if (textures is null)
        {
            return;
        }
        sequence = textures;
        if (play)
        {
            Play(0f);
        }
    }

    public void LoadSequenceAsync(bool play) => LoadSequenceAsync(resourceFiles, play);

    /// <summary>Starts loading the listed frames in the background, one per request, polled once a frame.
    /// An empty list changes nothing.</summary>
    public void LoadSequenceAsync(List<string> resourcePaths, bool play)
    {
        if (resourcePaths is null || resourcePaths.Count == 0)
        {
            return;
        }
        isLoadingAsync = true;
        asyncIndex = 0;
        playAfterAsync = play;
        asyncFiles = resourcePaths;
        // A request of an earlier load would otherwise land in slot 0 of this one.
        currentRequest = null;
        sequence = new Texture?[resourcePaths.Count];
    }

    public void Play() => Play(0f);

    /// <summary>Starts or resumes playing; <paramref name="delay"/> seconds hold the current position first.
    /// Ignored while a background load is under way.</summary>
    public void Play(float delay)
    {
        if (isLoadingAsync)
        {
            return;
        }
        var sound = playAudio;
        if (playAudio && (source is null || clip is null))
        {
            Log.Error(MissingAudioError);
            sound = false;
        }
        if (!isPlaying)
        {
            index = 0;
            delta -= delay;
        }
        isPlaying = true;
        isPaused = false;
        if (sound && source is not null)
        {
            if (!ReferenceEquals(source.Clip, clip))
            {
                source.Clip = clip;
            }
            SetPitch(source);
            source.PlayDelayed(delay);
        }
    }

    /// <summary>Pauses (true) or resumes (false); resuming also starts a stopped player at the time it holds.</summary>
    public void Pause(bool value)
    {
        isPaused = value;
        isPlaying = !value;
        if (value && HasSoundSource)
        {
            source!.Pause();
        }
        else if (!value && CanStartSound)
        {
            source!.UnPause();
        }
    }

    /// <summary>Stops and goes back to frame 0; the playing time and the frame on the outputs stay.</summary>
    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        index = 0;
        if (HasSoundSource)
        {
            source!.Stop();
        }
    }

    /// <summary>As <see cref="Stop()"/>; with <paramref name="clear"/> in <see cref="PlaybackMode.Velt"/> mode the
    /// texture of <see cref="rawImage"/> is emptied too.</summary>
    public void Stop(bool clear)
    {
        Stop();
        if (clear && mode == PlaybackMode.Velt && rawImage is not null)
        {
            rawImage.Texture = null;
        }
    }

    /// <summary>Stops and drops every frame.</summary>
    public void Clear()
    {
        Stop();
        sequence = [];
        if (mode == PlaybackMode.Velt && rawImage is not null)
        {
            rawImage.Texture = null;
        }
    }

    public Texture? GetTexture() => current;

    internal void OnAsyncLoadEnd()
    {
        isLoadingAsync = false;
        currentRequest = null;
        RunLoadedCallback();
        if (playAfterAsync)
        {
            Play(0f);
        }
    }

    /// <summary>Shows frame <see cref="index"/>, or handles the end of the sequence (no frame is written then).</summary>
    internal void PlayBack()
    {
        if (!isPlaying || sequence is null || sequence.Length == 0)
        {
            return;
        }
        if (HasSoundSource)
        {
            SetPitch(source!);
        }
        if (index < sequence.Length)
        {
            UpdateFrame();
            return;
        }
        delta = 0f;
        index = 0;
        if (!loop)
        {
            isPlaying = false;
            return;
        }
        if (CanStartSound)
        {
            source!.Stop();
            source.Play();
        }
    }

    /// <summary>Writes frame <see cref="index"/> to the outputs of the current <see cref="mode"/>.</summary>
    internal void UpdateFrame()
    {
        if (sequence is null || index < 0 || index >= sequence.Length)
        {
            return;
        }
        var texture = sequence[index];
        switch (mode)
        {
            case PlaybackMode.Material when multiOut:
                foreach (var m in matOutList ?? [])
                {
                    m?.MainTexture = texture;
                }
                break;
            case PlaybackMode.Material:
                playbackMat?.MainTexture = texture;
                break;
            case PlaybackMode.LegacyGUI:
                current = texture;
                break;
            case PlaybackMode.Velt when multiOut:
                foreach (var view in uiOutList ?? [])
                {
                    view?.Texture = texture;
                }
                break;
            case PlaybackMode.Velt:
                rawImage?.Texture = texture;
                break;
            default:
                break;
        }
    }

    /// <summary>One frame of the background load. False when this frame is spent on it (a request started, or the end).</summary>
    private bool StepBackgroundLoad()
    {
        var files = asyncFiles;
        // The path list is the caller's own; a list that shrank under the load ends it too.
        if (files is null || asyncIndex >= files.Count)
        {
            OnAsyncLoadEnd();
            return false;
        }
        if (currentRequest is null)
        {
            currentRequest = Engine.Resources.LoadTextureAsync(files[asyncIndex]);
            return false;
        }
        if (currentRequest.IsDone)
        {
            // The sequence may have been replaced or cleared while loading: a slot that no longer exists is skipped.
            if (sequence is not null && asyncIndex < sequence.Length)
            {
                sequence[asyncIndex] = currentRequest.Asset as Texture;
            }
            currentRequest = null;
            asyncIndex++;
        }
        return true;
    }

    private void RunLoadedCallback()
    {
        if (loadedCallback is null)
        {
            return;
        }
        foreach (var handler in loadedCallback.GetInvocationList())
        {
            try
            {
                ((PlaybackAsyncCallback)handler)();
            }
            catch (Exception ex)
            {
                Log.Error($"Playback: a loaded callback failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void SetPitch(SoundPlayer player)
    {
        var pitch = FPS / clipBaseFps;
        // A base rate of 0 would give an infinite pitch; the clip keeps the pitch it has.
        if (float.IsFinite(pitch))
        {
            player.Pitch = pitch;
        }
    }

    /// <summary>⌊frame⌋ clamped to 0 … count (one past the last frame marks the end).</summary>
    private static int FrameIndex(float frame, int count)
    {
        var whole = MathF.Floor(frame);
        if (!(whole > 0f))
        {
            return 0;
        }
        return whole >= count ? count : (int)whole;
    }
}
