using Zandrel.Desktop;
using Zandrel.Engine.Rendering;

namespace Zandrel.FrameBench;

/// <summary>
/// Hands the frame to the game's renderer and keeps the CPU time of its two parts: the submission (the renderer
/// writing the draw list's quads into its vertex batch) and the hand-overs of that batch to the graphics driver (at
/// clips and at the end: the upload and the draw calls, which under Xvfb set the software renderer's vertex work
/// going), left out of the frame cost as the baseline's hand-overs of Raylib's batch are.
/// </summary>
internal sealed class TimedRenderer(RaylibRenderer inner) : IRenderer
{
    /// <summary>CPU microseconds of the last frame's submission.</summary>
    public double LastSubmit { get; private set; }

    /// <summary>CPU microseconds of the last frame's hand-over to the driver.</summary>
    public double LastFlush { get; private set; }

    public void Render(DrawList scene, DrawList overlay)
    {
        var c0 = ThreadCpu.NowMicroseconds();
        inner.Render(scene, overlay);
        LastFlush = inner.LastDriverTime.TotalMicroseconds;
        LastSubmit = ThreadCpu.NowMicroseconds() - c0 - LastFlush;
    }
}
