using Raylib_cs;
using Zandrel.Engine;
using Texture = Zandrel.Engine.Rendering.Texture;

namespace Zandrel.Desktop;

/// <summary>
/// The GPU copies of the engine's textures. A texture is uploaded the first time it is drawn (so only after
/// the window exists) and its copy is kept in <see cref="Texture.RendererData"/>; pixel textures are uploaded
/// again when their <see cref="Texture.Version"/> changes. Every copy is filtered bilinearly; the first time one is
/// drawn smaller than its pixels it gets its mipmaps (and filtering over them), so art drawn smaller stays smooth.
/// Art only ever drawn at its size or larger never samples mipmaps, so it keeps none: they would add a third to its
/// memory (with a software renderer, the game's own resident memory) for nothing.
/// </summary>
public sealed unsafe class RaylibTextures : IDisposable
{
    private readonly DebugLog _log;
    private readonly List<Entry> _loaded = [];

    public RaylibTextures(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>GPU textures alive now (file and pixel ones).</summary>
    public int LoadedCount => _loaded.Count;

    /// <summary>
    /// The GPU copy of a texture, uploading it when needed; false when it cannot be loaded (warned once).
    /// <paramref name="minified"/>: it is about to be drawn smaller than its pixels, so it needs its mipmaps.
    /// </summary>
    public bool TryGet(Texture texture, bool minified, out Texture2D gpu)
    {
        if (texture.RendererData is not GpuTexture slot || slot.Owner != this)
        {
            slot = Load(texture);
            texture.RendererData = slot;
        }
        else if (!slot.Failed && texture.HasPixels && slot.Version != texture.Version)
        {
            UploadPixels(texture, slot);
        }
        if (slot.Failed)
        {
            gpu = default;
            return false;
        }
        if (minified && !slot.Mipmapped)
        {
            slot.Mipmapped = true;
            Smooth(ref slot.Gpu, mipmaps: true);
        }
        gpu = slot.Gpu;
        return true;
    }

    /// <summary>Whether a quad of <paramref name="source"/> pixels drawn at <paramref name="dest"/> size shrinks them.</summary>
    public static bool Shrinks(Rectangle source, float destWidth, float destHeight) =>
        MathF.Abs(destWidth) < MathF.Abs(source.Width) || MathF.Abs(destHeight) < MathF.Abs(source.Height);

    /// <summary>Releases every GPU texture; textures still in use load again when next drawn.</summary>
    public void UnloadAll()
    {
        foreach (var e in _loaded)
        {
            Raylib.UnloadTexture(e.Slot.Gpu);
            if (e.Texture.TryGetTarget(out var t) && ReferenceEquals(t.RendererData, e.Slot))
            {
                t.RendererData = null;
            }
        }
        _loaded.Clear();
    }

    public void Dispose() => UnloadAll();

    private GpuTexture Load(Texture texture)
    {
        var slot = new GpuTexture(this);
        if (texture.HasPixels)
        {
            var pixels = texture.Pixels;
            fixed (byte* p = pixels)
            {
                var image = new Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                slot.Gpu = Raylib.LoadTextureFromImage(image);
            }
            slot.Version = texture.Version;
        }
        else if (texture.FilePath is { } path)
        {
            var image = Raylib.LoadImage(path);
            if (image.Data != null)
            {
                slot.Gpu = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
        }
        if (!Raylib.IsTextureValid(slot.Gpu))
        {
            slot.Failed = true;
            _log.Warning($"Texture '{texture.Name}' could not be loaded{(texture.FilePath is null ? string.Empty : " from " + texture.FilePath)}; it is not drawn.");
            return slot;
        }
        Smooth(ref slot.Gpu, mipmaps: false);
        _loaded.Add(new Entry(new WeakReference<Texture>(texture), slot));
        return slot;
    }

    private static void UploadPixels(Texture texture, GpuTexture slot)
    {
        Raylib.UpdateTexture(slot.Gpu, texture.Pixels);
        Smooth(ref slot.Gpu, slot.Mipmapped);
        slot.Version = texture.Version;
    }

    private static void Smooth(ref Texture2D gpu, bool mipmaps)
    {
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref gpu);
        }
        Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
    }

    private readonly record struct Entry(WeakReference<Texture> Texture, GpuTexture Slot);

    /// <summary>What a texture's <see cref="Texture.RendererData"/> holds: the GPU copy and the pixel version it shows.</summary>
    private sealed class GpuTexture(RaylibTextures owner)
    {
        public RaylibTextures Owner { get; } = owner;
        public Texture2D Gpu;
        public int Version;
        public bool Failed;
        public bool Mipmapped;
    }
}
