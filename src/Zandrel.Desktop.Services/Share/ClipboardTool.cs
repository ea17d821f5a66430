using System.Text;

namespace Zandrel.Desktop.Services.Share;

/// <summary>
/// A clipboard tool: the program's name, the arguments that make it take the clipboard's text from its input, the
/// package that brings it (named to the player when no tool is found; null for a tool the system always has), and
/// how it reads its input (UTF-8 when null).
/// </summary>
public sealed record ClipboardTool(string Program, IReadOnlyList<string> Arguments, string? Package = null, Encoding? InputEncoding = null)
{
    /// <summary>Windows' clip reads its input as Unicode when it opens with the UTF-16 byte order mark.</summary>
    public static Encoding Utf16WithByteOrderMark { get; } = new UnicodeEncoding(bigEndian: false, byteOrderMark: true);

    /// <summary>The bytes the tool gets on its standard input for <paramref name="text"/>.</summary>
    public byte[] Input(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var encoding = InputEncoding ?? new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        return [.. encoding.GetPreamble(), .. encoding.GetBytes(text)];
    }
}
