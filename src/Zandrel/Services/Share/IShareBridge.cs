using Zandrel.Services.Share;

namespace Zandrel.Services.Share;

/// <summary>
/// The platform's share sheet, reached the way the phone's framework is: the game makes a new intent object,
/// sets its action to the platform's send action, parses URIs, puts extras under the platform's own extra names,
/// sets the type, and starts the intent directly or wraps it in a chooser first. The constant names are the
/// platform's and are read from here, never written out by the game. Everything runs on the main thread.
/// </summary>
public interface IShareBridge
{
    /// <summary>The platform's send action (the framework's ACTION_SEND).</summary>
    string ActionSend { get; }

    /// <summary>The name of the stream extra (EXTRA_STREAM): a URI of the file shared.</summary>
    string ExtraStream { get; }

    /// <summary>The name of the text extra (EXTRA_TEXT).</summary>
    string ExtraText { get; }

    /// <summary>The name of the subject extra (EXTRA_SUBJECT).</summary>
    string ExtraSubject { get; }

    /// <summary>A new, empty intent object.</summary>
    ShareIntentBuilder NewIntent();

    /// <summary>The platform's URI parse: a URI object for the text, which is taken as it is.</summary>
    ShareUri ParseUri(string uriText);

    /// <summary>A chooser intent that offers <paramref name="target"/> under a title.</summary>
    ShareIntentBuilder CreateChooser(ShareIntentBuilder target, string title);

    /// <summary>Starts an intent from the current activity (a chooser or the intent itself). Returns at once.</summary>
    void StartActivity(ShareIntentBuilder intent);
}
