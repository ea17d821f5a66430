namespace Zandrel.Replays;

/// <summary>
/// The host's way to watch a kept run inside the running game (the window has one; a host without it shows no
/// "watch replay" buttons). The watch starts after the step that asked for it, in a game of its own
/// (<see cref="WatchSession"/>); the player's game waits meanwhile and goes on where it was.
/// </summary>
public interface IReplayTheatre
{
    /// <summary>Asks for the replay to be watched; false when a watch is already asked for or running.</summary>
    bool Watch(Replay replay);
}
