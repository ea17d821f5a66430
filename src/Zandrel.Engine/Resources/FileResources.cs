using System.Collections.Concurrent;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Resources;

/// <summary>
/// Resources read from the asset folder. A texture is known by its PNG header (the renderer loads the pixels
/// when it first draws it); each resource path gives the same <see cref="Texture"/> object every time.
/// </summary>
public sealed class FileResources : IResources
{
    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3"];
    private readonly ConcurrentDictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public FileResources(string assetRoot)
    {
        // Without a trailing separator, so the root check in ResolveFile holds for "assets" and "assets/" alike.
        AssetRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetRoot));
    }

    /// <summary>The assets next to the running program.</summary>
    public static FileResources NextToProgram() => new(Path.Combine(AppContext.BaseDirectory, "assets"));

    public string AssetRoot { get; }

    public Texture? LoadTexture(string path) => _textures.GetOrAdd(Normalise(path), LoadTextureUncached);

    public IReadOnlyList<Texture> LoadFolder(string folder)
    {
        var dir = Path.Combine(AssetRoot, Normalise(folder));
        if (!Directory.Exists(dir))
        {
            return [];
        }
        var files = Directory.GetFiles(dir, "*.png");
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<Texture>(files.Length);
        foreach (var f in files)
        {
            var rel = Path.GetRelativePath(AssetRoot, f).Replace('\\', '/');
            var t = LoadTexture(rel[..^4]);
            if (t is not null)
            {
                list.Add(t);
            }
        }
        return list;
    }

    public ResourceRequest LoadTextureAsync(string path) => new(Task.Run<object?>(() => LoadTexture(path)));

    public Texture? LoadTextureFromFile(string fullPath) =>
        Png.TryReadSize(fullPath, out var w, out var h) ? Texture.FromFile(Path.GetFileNameWithoutExtension(fullPath), fullPath, w, h) : null;

    public SoundClip? LoadClip(string path)
    {
        var rel = Normalise(path);
        foreach (var ext in SoundExtensions)
        {
            var full = Path.Combine(AssetRoot, rel + ext);
            if (File.Exists(full))
            {
                return new SoundClip(Path.GetFileName(rel), full);
            }
        }
        return null;
    }

    public string? ResolveFile(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(AssetRoot, Normalise(relativePath)));
        // Resources never reach outside the asset root.
        if (!full.StartsWith(AssetRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }
        return File.Exists(full) ? full : null;
    }

    private Texture? LoadTextureUncached(string rel)
    {
        var full = Path.Combine(AssetRoot, rel + ".png");
        return Png.TryReadSize(full, out var w, out var h) ? Texture.FromFile(rel, full, w, h) : null;
    }

    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/');
}
