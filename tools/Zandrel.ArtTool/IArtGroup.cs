namespace Zandrel.ArtTool;

/// <summary>One group of pictures (a screen or a kind of asset) that the tool renders.</summary>
internal interface IArtGroup
{
    /// <summary>Short name used on the command line to render only this group.</summary>
    string Name { get; }

    void Render(ArtOutput output);
}
