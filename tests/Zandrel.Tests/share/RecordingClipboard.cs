/*
 * Keeps every text in call order and returns Works, so tests can simulate failure.
 */
using Zandrel.Platform;

namespace Zandrel.Tests.Share;

internal sealed class RecordingClipboard : IClipboard
{
    public List<string> Texts { get; } = [];
    public bool Works { get; set; } = true;

    public bool SetText(string text)
    {
        Texts.Add(text);
        return Works;
    }
}
