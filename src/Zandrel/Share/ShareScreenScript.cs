using System.Globalization;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;

namespace Zandrel.Share;

/// <summary>
/// The screenshot share: at the end of the frame of an accepted tap it captures the whole screen, saves it as a PNG
/// named from the local time in the data folder, and (outside the development environment) sends it with
/// <see cref="message"/> through the share sheet. Taps while a share runs are ignored.
/// </summary>
public sealed class ShareScreenScript : Component
{
    public const string FileNamePattern = "yyyy-MM-dd-HHmmss";
    public const string Subject = "SUBJECT";

    /// <summary>The intent's type. The file holds PNG data, so it is labelled as such.</summary>
    public const string ImageType = "image/png";

    public static ShareScreenScript? instance;

    public bool isProcessing;

    /// <summary>The text sent with the picture; set in the scene. Unset sends the empty string.</summary>
    public string? message;

    protected override void Created() => MakeInstance();

    public void MakeInstance()
    {
        if (instance is not { IsLive: true })
        {
            instance = this;
        }
    }

    public void ButtonShare()
    {
        if (!isProcessing)
        {
            StartRoutine(ShareScreenshot());
        }
    }

    public IEnumerator<Wait> ShareScreenshot()
    {
        isProcessing = true;
        yield return Wait.EndOfFrame;
        try
        {
            var path = SaveScreenshot();
            if (path is not null && !Engine.IsDevelopmentEnvironment)
            {
                SendIntent(path);
            }
        }
        catch (Exception ex)
        {
            Log.Error("The screenshot could not be shared: " + ex.Message);
        }
        finally
        {
            isProcessing = false;
        }
    }

    /// <summary>The screenshot's file name for a local time, e.g. 2019-03-07-141502.png.</summary>
    public static string FileNameFor(DateTime localTime) =>
        localTime.ToString(FileNamePattern, CultureInfo.InvariantCulture) + ".png";

    /// <summary>Captures, encodes and writes the screen; the path written, or null after one error line.</summary>
    private string? SaveScreenshot()
    {
        byte[] png;
        try
        {
            png = Png.EncodeRgb(Engine.CaptureScreen());
        }
        catch (Exception ex)
        {
            Log.Error("The screenshot could not be taken: " + ex.Message);
            return null;
        }
        var path = Path.Combine(Engine.UserDataFolder, FileNameFor(Engine.LocalNow));
        try
        {
            File.WriteAllBytes(path, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("The screenshot could not be saved as " + path + ": " + ex.Message);
            return null;
        }
        return path;
    }

    private void SendIntent(string path)
    {
        var bridge = ShareServices.Bridge(Engine);
        var intent = bridge.NewIntent();
        intent.SetAction(bridge.ActionSend);
        var uri = bridge.ParseUri("file://" + path);
        intent.PutExtra(bridge.ExtraStream, uri);
        intent.PutExtra(bridge.ExtraText, message ?? string.Empty);
        intent.PutExtra(bridge.ExtraSubject, Subject);
        intent.SetType(ImageType);
        bridge.StartActivity(intent);
    }
}
