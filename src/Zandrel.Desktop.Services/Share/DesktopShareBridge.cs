using Zandrel.Services.Share;

namespace Zandrel.Desktop.Services.Share;

/// <summary>
/// The share sheet of the desktop game: it takes the intents as the phone's framework would, under the framework's
/// own names, and hands each finished intent to the in-game share panel.
/// </summary>
public sealed class DesktopShareBridge : IShareBridge
{
    private readonly Action<ShareIntent> _present;

    /// <param name="present">Shows a started intent (the share panel's show).</param>
    public DesktopShareBridge(Action<ShareIntent> present)
    {
        ArgumentNullException.ThrowIfNull(present);
        _present = present;
    }

    public string ActionSend => "android.intent.action.SEND";
    public string ExtraStream => "android.intent.extra.STREAM";
    public string ExtraText => "android.intent.extra.TEXT";
    public string ExtraSubject => "android.intent.extra.SUBJECT";

    public ShareIntentBuilder NewIntent() => new(this);

    public ShareUri ParseUri(string uriText)
    {
        ArgumentNullException.ThrowIfNull(uriText);
        return new ShareUri(uriText);
    }

    public ShareIntentBuilder CreateChooser(ShareIntentBuilder target, string title) => ShareIntentBuilder.ChooserFor(target, title);

    public void StartActivity(ShareIntentBuilder intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        _present(intent.Build());
    }
}
