/*
 * Keeps each text it is handed, even when Works is false, and answers at once with success or a
 * failure carrying Problem.
 */
using Zandrel.Services.Share;

namespace Zandrel.Tests.Share;

internal sealed class RecordingClipboard : IClipboard
{
    public const string Problem = "the test clipboard is off";

    public List<string> Texts { get; } = [];
    public bool Works { get; set; } = true;

    public Task<ShareToolResult> SetTextAsync(string text)
    {
        Texts.Add(text);
        return Task.FromResult(Works ? ShareToolResult.Done : ShareToolResult.Failed(Problem));
    }
}
