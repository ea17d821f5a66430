namespace Zandrel.Effects;

/// <summary>
/// Run when a background load of a <see cref="Playback"/> has finished. Handlers are combined with <c>+=</c> and run
/// in the order they were added.
/// </summary>
public delegate void PlaybackAsyncCallback();
