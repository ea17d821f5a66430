using Zandrel.Engine;

namespace Zandrel.Share;

/// <summary>The invitation share: a fixed text with a stream extra, through the system chooser.</summary>
public sealed class NativeShare : Component
{
    /// <summary>"Download QEV!"</summary>
    public const string InvitationText = "QEV 다운받으세요!";
    public const string ImageType = "image/png";

    /// <summary>A setting of the component that nothing reads.</summary>
    public string ScreenshotName = "screenshot.png";

    /// <summary>Sends the invitation; its stream is the bare "file://", as no image is attached.</summary>
    public void ShareScreenshotWithText(string text) => Share(InvitationText, string.Empty, null, string.Empty);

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
