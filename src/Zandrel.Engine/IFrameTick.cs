namespace Zandrel.Engine;

/// <summary>
/// A component that needs a per-frame update. The engine keeps it in its update list from its start on and calls
/// <see cref="FrameTick"/> every frame while the component is enabled and its node active; a component that does not
/// implement this costs nothing per frame.
/// </summary>
public interface IFrameTick
{
    /// <summary>The frame's update, with the frame's <paramref name="dt"/> in seconds of game time.</summary>
    void FrameTick(float dt);
}
