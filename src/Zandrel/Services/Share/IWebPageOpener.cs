using Zandrel.Services.Share;

namespace Zandrel.Services.Share;

/// <summary>The desktop's standard opener for web pages (the system browser), for the links to the public pages.</summary>
public interface IWebPageOpener
{
    /// <summary>
    /// Opens the page, an absolute http or https address. The work happens off the main thread, and the task ends
    /// (never faulted) when the opener has done it or failed, with a few plain words saying why (the details are also
    /// logged as one error line). The caller brings the result back to the main thread.
    /// </summary>
    Task<ShareToolResult> OpenPageAsync(Uri page);
}
