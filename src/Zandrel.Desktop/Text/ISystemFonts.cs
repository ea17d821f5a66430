namespace Zandrel.Desktop.Text;

/// <summary>A font file of the machine's own: its path and, in a collection, the face's index.</summary>
public readonly record struct SystemFontFile(string Path, int Index);

/// <summary>Finds a font of the machine that has a character (fontconfig on Linux). Called off the main thread; it may block.</summary>
public interface ISystemFonts
{
    SystemFontFile? Find(int codepoint);
}
