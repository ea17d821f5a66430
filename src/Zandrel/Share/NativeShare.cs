using Zandrel.Engine;
using Zandrel.Texts;

namespace Zandrel.Share;

/// <summary>The invitation share: a fixed text (in the game's language) with a stream extra, through the system chooser.</summary>
public sealed class NativeShare : Component
{
    public const string ImageType = "image/png";

    /// <summary>A setting of the component that nothing reads.</summary>
    public string ScreenshotName = "screenshot.png";

    /// <summary>Sends the invitation in the game's language at the press (<see cref="ShareTexts.Invitation"/>); its
    /// stream is the bare "file://", as no image is attached.</summary>
    public void ShareScreenshotWithText(string text) =>
        Share(GameLanguage.Of(Engine)[ShareTexts.Invitation], string.Empty, null, string.Empty);

    /// <summary>Sends <paramref name="shareText"/> with a stream built from <paramref name="imagePath"/>;
    /// <paramref name="url"/> is not used, <paramref name="subject"/> titles the chooser.</summary>
    public void Share(string shareText, string imagePath, string? url, string subject)
    {
        var bridge = ShareServices.Bridge(Engine);
        var intent = bridge.NewIntent();
        intent.SetAction(bridge.ActionSend);
        var uri = bridge.ParseUri("file://" + imagePath);
        intent.PutExtra(bridge.ExtraStream, uri);
        intent.SetType(ImageType);
        intent.PutExtra(bridge.ExtraText, shareText);
        bridge.StartActivity(bridge.CreateChooser(intent, subject));
    }
}
