using System.Diagnostics;
using Raylib_cs;
using Zandrel.Desktop;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;

namespace Zandrel.RenderCheck;

/// <summary>
/// Draws one seeded frame of everything the game's renderer draws (pictures and plain rectangles, turned, flipped
/// and translucent; pies of radial fills; nested clips; outlined and multi-line text in the baked font and Korean
/// from the fallback glyph pages; a batch's worth of glyphs and more) twice in a hidden window: with the game's
/// renderer and with Raylib's own calls, one per quad. Writes the two logical screens as PNGs (top row first):
/// `dotnet Zandrel.RenderCheck.dll OUT-FOLDER` writes OUT-FOLDER/renderer.png and OUT-FOLDER/reference.png. Needs a
/// display (the window tests run it under xvfb-run).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("Usage: Zandrel.RenderCheck OUT-FOLDER");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        var screen = ScreenSize.Default;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "Zandrel render check");
        try
        {
            return Draw(args[0], screen);
        }
        finally
        {
            // Only once everything drawn with the window's context is released.
            Raylib.CloseWindow();
        }
    }

    private static int Draw(string folder, ScreenSize screen)
    {
        using var log = new DebugLog();
        log.LineWritten += line => Console.WriteLine(DebugLog.Format(line));
        var resources = FileResources.NextToProgram();
        using var textures = new RaylibTextures(log);
        using var font = RaylibFont.Load(resources, log);
        if (!font.IsGameFont)
        {
            Console.Error.WriteLine("The game's font is not next to the program.");
            return 1;
        }
        var (scene, overlay) = SeededFrame.Make(resources, seed: 7);
        using var renderer = new RaylibRenderer(textures, font, screen);
        using var reference = new ReferenceRenderer(textures, font, screen);
        // The fallback glyphs are asked for by the first frame and drawn from the frame they reach the atlas.
        var wait = Stopwatch.StartNew();
        do
        {
            font.BeginFrame();
            renderer.Render(scene, overlay);
            if (wait.Elapsed > TimeSpan.FromSeconds(60))
            {
                Console.Error.WriteLine($"{font.PendingGlyphs} fallback glyphs did not reach the atlas within a minute.");
                return 1;
            }
            Thread.Sleep(font.PendingGlyphs > 0 ? 10 : 0);
        }
        while (font.PendingGlyphs > 0);
        font.BeginFrame();
        renderer.Render(scene, overlay);
        Save(renderer.Target, Path.Combine(folder, "renderer.png"));
        reference.Render(scene, overlay);
        Save(reference.Target, Path.Combine(folder, "reference.png"));
        Console.WriteLine("Render check written to " + folder);
        return 0;
    }

    private static void Save(RenderTexture2D target, string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Render targets are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            throw new IOException("Could not write " + path);
        }
    }
}
