using System.Numerics;
using Raylib_cs;
using Zandrel.Desktop;
using Zandrel.Engine;

namespace Zandrel.FrameBench;

/// <summary>
/// Shows the logical screen letterboxed in the window, the way the desktop host does (mipmapped when it is
/// drawn well below half size). The baseline and the game both present through this, so the comparison is about what
/// each does before: the update and the drawing into the logical screen.
/// </summary>
internal sealed class Presenter
{
    private static readonly Color BarColor = new(12, 12, 16, 255);
    private bool _mipmaps;

    public void Present(RenderTexture2D target)
    {
        var screen = target.Texture;
        var letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), screen.Width, screen.Height);
        Raylib.ClearBackground(BarColor);
        var mipmaps = letterbox.Scale < 0.75f;
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref screen);
        }
        if (mipmaps != _mipmaps)
        {
            _mipmaps = mipmaps;
            Raylib.SetTextureFilter(screen, mipmaps && screen.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        var source = new Rectangle(0f, 0f, screen.Width, -screen.Height);
        var dest = new Rectangle(letterbox.OffsetX, letterbox.OffsetY, screen.Width * letterbox.Scale, screen.Height * letterbox.Scale);
        Raylib.DrawTexturePro(screen, source, dest, Vector2.Zero, 0f, Color.White);
    }
}
