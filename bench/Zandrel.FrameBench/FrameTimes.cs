using Zandrel.Bench;

namespace Zandrel.FrameBench;

/// <summary>
/// One measured frame: CPU microseconds of the main thread for update plus draw submission (input, the game's step
/// or the baseline's update, and the drawing into the logical screen's batch), for handing the batch to the graphics
/// driver (the software renderer's work under Xvfb, not counted in the frame cost), for showing the screen in the
/// window, and for the buffer swap; the managed bytes it allocated; what it drew; what kind of frame it was.
/// </summary>
internal readonly record struct FrameTimes(double UpdateAndSubmit, double Flush, double Present, double Swap, long Allocated, int Quads, int Texts, FrameKind Kind);
