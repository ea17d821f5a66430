namespace Zandrel.Engine.Rendering;

/// <summary>Draws a finished frame. The desktop shell implements it with its window; the headless host draws nothing.</summary>
public interface IRenderer
{
    void Render(DrawList scene, DrawList overlay);
}

/// <summary>The screen's pixels as RGB, 3 bytes a pixel, rows from the top.</summary>
public sealed record RgbImage(int Width, int Height, byte[] Pixels);

/// <summary>Reads back the frame just drawn. Only valid in the end-of-frame phase.</summary>
public interface IScreenCapture
{
    RgbImage CaptureRgb();
}
