namespace Zandrel.Engine.Animation;

/// <summary>A named state of an <see cref="AnimationPlayer"/>: a set of tracks played together.</summary>
public sealed class AnimationState(string name, bool loop, params AnimationTrack[] tracks)
{
    public string Name { get; } = name;
    public bool Loop { get; } = loop;
    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks;

    /// <summary>Seconds; the last key of the longest track. A state may be longer than its keys.</summary>
    public float Length { get; init; } = tracks.Length == 0 ? 0f : tracks.Max(t => t.Length);
}
