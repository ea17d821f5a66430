using Zandrel.Services.Share;

namespace Zandrel.Tests.Share;

/// <summary>A share bridge that records every call in order and every intent started. Its constant names are its
/// own, so an intent built with names written out in the game's code would not match them.</summary>
internal sealed class ScriptedShareBridge : IShareBridge
{
    public string ActionSend => "test.action.SEND";
    public string ExtraStream => "test.extra.STREAM";
    public string ExtraText => "test.extra.TEXT";
    public string ExtraSubject => "test.extra.SUBJECT";

    public List<string> Calls { get; } = [];
    public List<ShareIntent> Started { get; } = [];

    /// <summary>Thrown by the next start, as a platform whose share sheet fails would.</summary>
    public Exception? FailNextStart { get; set; }

    public ShareIntentBuilder NewIntent()
    {
        Calls.Add("NewIntent()");
        return new ShareIntentBuilder(this, Calls.Add);
    }

    public ShareUri ParseUri(string uriText)
    {
        Calls.Add($"ParseUri({uriText})");
        return new ShareUri(uriText);
    }

    public ShareIntentBuilder CreateChooser(ShareIntentBuilder target, string title)
    {
        Calls.Add($"CreateChooser({target}, \"{title}\")");
        return ShareIntentBuilder.ChooserFor(target, title, Calls.Add);
    }

    public void StartActivity(ShareIntentBuilder intent)
    {
        Calls.Add($"StartActivity({intent})");
        if (FailNextStart is { } failure)
        {
            FailNextStart = null;
            throw failure;
        }
        Started.Add(intent.Build());
    }
}
