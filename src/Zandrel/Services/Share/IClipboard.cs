using Zandrel.Services.Share;

namespace Zandrel.Services.Share;

/// <summary>The desktop's clipboard, for the share panel's copy buttons.</summary>
public interface IClipboard
{
    /// <summary>
    /// Puts the text on the clipboard. The work happens off the main thread, and the task ends (never faulted) when
    /// the clipboard holds the text or when it could not be put there, with a few plain words saying why (the details
    /// are also logged as one error line). The caller brings the result back to the main thread.
    /// </summary>
    Task<ShareToolResult> SetTextAsync(string text);
}
