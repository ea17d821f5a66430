namespace Zandrel.Engine.Rendering;

/// <summary>What a drawn quad is painted with; flip-books write their current frame into the main texture.</summary>
public sealed class Material(string name)
{
    public string Name { get; } = name;
    public Texture? MainTexture { get; set; }
}
