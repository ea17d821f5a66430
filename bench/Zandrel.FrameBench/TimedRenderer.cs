using Zandrel.Desktop;
using Zandrel.Engine.Rendering;

namespace Zandrel.FrameBench;

/// <summary>
/// Hands the frame to the game's renderer and keeps the CPU time of its two parts: the submission (the renderer
/// walking the draw list into Raylib's batch) and the hand-overs of the batch to the graphics driver (at clips and at
/// the end), which under Xvfb are the software renderer's vertex work and are left out of the frame cost, for the
/// baseline too.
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
