using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;

namespace Zandrel.Engine.Resources;

/// <summary>
/// The game's built-in resources, found under one asset root next to the executable. Paths use '/' and no
/// extension, e.g. "textures/pan/egg" or the folder "textures/sequences/dance0".
/// </summary>
public interface IResources
{
    /// <summary>The folder the resources live in.</summary>
    string AssetRoot { get; }

    /// <summary>A picture by resource path; null when there is none.</summary>
    Texture? LoadTexture(string path);

    /// <summary>Every picture under a resource folder, in name order; empty when the folder is missing or empty.</summary>
    IReadOnlyList<Texture> LoadFolder(string folder);

    /// <summary>Starts loading a picture in the background; poll <see cref="ResourceRequest.IsDone"/>.</summary>
    ResourceRequest LoadTextureAsync(string path);

    /// <summary>A picture from a file outside the resources (for example in the data folder); null when unreadable.</summary>
    Texture? LoadTextureFromFile(string fullPath);

    /// <summary>A sound by resource path; null when there is none.</summary>
    SoundClip? LoadClip(string path);

    /// <summary>The full path of a resource file (with its extension), or null when it does not exist.</summary>
    string? ResolveFile(string relativePath);
}

/// <summary>A background load in flight.</summary>
public sealed class ResourceRequest
{
    private readonly Task<object?> _task;

    public ResourceRequest(Task<object?> task) => _task = task;

    public bool IsDone => _task.IsCompleted;

    /// <summary>The loaded asset once done (null when nothing was found or the load failed).</summary>
    public object? Asset => _task.IsCompletedSuccessfully ? _task.Result : null;
}
