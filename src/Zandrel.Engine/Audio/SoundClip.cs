namespace Zandrel.Engine.Audio;

/// <summary>A sound from the shipped resources. The audio device loads the file itself.</summary>
public sealed record SoundClip(string Name, string FilePath)
{
    public override string ToString() => Name;
}
