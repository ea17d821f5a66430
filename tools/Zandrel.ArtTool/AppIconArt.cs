using System.Buffers.Binary;
using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// The game's own icon for the release archives: the smiling egg on a sky tile, drawn afresh at every size a
/// desktop asks for, into src/Zandrel.Desktop/packaging/icons (not the game's assets). Besides the PNG files it
/// writes the Windows icon (zandrel.ico) and the macOS icon (zandrel.icns), both containers of the same PNGs.
/// </summary>
internal sealed class AppIconArt : IArtGroup
{
    /// <summary>The hicolor sizes of the Linux desktop; the .ico and .icns take what they need from them.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // The .icns element type of each size, PNG data in every one.
    private static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    ];

    public string Name => "appicon";

    public void Render(ArtOutput output)
    {
        var packaging = new ArtOutput(Path.Combine(Path.GetDirectoryName(output.AssetsRoot)!, "packaging"));
        foreach (int size in Sizes)
        {
            packaging.Picture(PngPath(size), size, size, c => Paint(c, size), fullBleed: true);
        }

        File.WriteAllBytes(packaging.FullPath("icons/zandrel.ico"), Ico([.. IcoSizes.Select(s => (s, Png(packaging, s)))]));
        File.WriteAllBytes(packaging.FullPath("icons/zandrel.icns"), Icns([.. IcnsTypes.Select(t => (t.Type, Png(packaging, t.Size)))]));
    }

    private static string PngPath(int size) => $"icons/zandrel-{size}.png";

    private static byte[] Png(ArtOutput packaging, int size) => File.ReadAllBytes(packaging.FullPath(PngPath(size)));

    /// <summary>Draws the icon on a canvas of <paramref name="size"/> pixels, designed on a 512-unit grid.</summary>
    private static void Paint(SKCanvas c, int size)
    {
        c.Scale(size / 512f);

        // The tile: a rounded square of sky, lighter at the top, with a soft edge line.
        using var tile = Draw.RoundRect(24, 24, 464, 464, 104);
        using var sky = Draw.Vertical(24, 488, Palette.SkyLight, Palette.DeepSky);
        c.DrawPath(tile, sky);
        using var rim = Draw.Stroke(Palette.DeepSky, 10);
        c.DrawPath(tile, rim);

        // A warm sun behind the egg, then the egg buddy standing in the middle.
        using var glow = Draw.Glow(new SKPoint(256, 236), 200, Palette.SunnyLight);
        c.DrawPath(tile, glow);
        c.Save();
        c.Translate(256, 244);
        c.Scale(1.55f);
        EggBuddy.Paint(c, stretch: 1f, lid: 0f, arms: 150f, happyEyes: true, feetTucked: false);
        c.Restore();
    }

    /// <summary>An ICO file whose images are PNG data (read by Windows since Vista), one entry per size.</summary>
    internal static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int header = 6, entry = 16;
        int offset = header + (entry * images.Count);
        var ico = new byte[offset + images.Sum(i => i.Png.Length)];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var e = span.Slice(header + (entry * i), entry);
            e[0] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            e[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return ico;
    }

    /// <summary>An Apple icon file: "icns", its length, then elements of a type, a length and PNG data (big-endian).</summary>
    internal static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        var icns = new byte[8 + images.Sum(i => 8 + i.Png.Length)];
        var span = icns.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)icns.Length);
        int offset = 8;
        foreach (var (type, png) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(offset + 8)..]);
            offset += 8 + png.Length;
        }

        return icns;
    }
}
