using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;

namespace Zandrel.Share;

/// <summary>
/// The score share: a five-line text with the score of the game in progress and both store links, through the
/// system chooser. The two callbacks do the same on every platform and ignore their argument.
/// </summary>
public sealed class NativeShareText : Component
{
    public const string LogLine = "Android Sharing";
    public const string TextType = "text/plain";

    public void ShareScreenshotWithTextAnd(string text) => ShareScore();

    public void ShareScreenshotWithTextIOS(string text) => ShareScore();

    /// <summary>Sends the score text; <paramref name="imagePath"/> is not used, <paramref name="subject"/> titles the chooser.</summary>
    public void Share(string shareText, string? imagePath, string url, int highScore, string subject)
    {
        Log.Info(LogLine);
        var bridge = ShareServices.Bridge(Engine);
        var intent = bridge.NewIntent();
        intent.SetAction(bridge.ActionSend);
        intent.PutExtra(bridge.ExtraText, ScoreText(highScore, shareText, url));
        intent.SetType(TextType);
        bridge.StartActivity(bridge.CreateChooser(intent, subject));
    }

    /// <summary>"Zandrel 내 점수는 {score}점!!!", then "Google PlayStore", the Google Play address, "Apple AppStore" and
    /// the App Store address, one a line, with no line feed at the end.</summary>
    public static string ScoreText(int highScore, string googlePlayUrl, string appStoreUrl) =>
        "Zandrel 내 점수는 " + highScore.ToString(CultureInfo.InvariantCulture) + "점!!!\nGoogle PlayStore\n"
        + googlePlayUrl + "\nApple AppStore\n" + appStoreUrl;

    private void ShareScore()
    {
        if (GameManager.singleton is not { } manager)
        {
            Log.Error("The score cannot be shared: the game state is not set up.");
            return;
        }
        var links = ShareServices.Links(Engine);
        Share(links.GooglePlayUrl, null, links.AppStoreUrl, manager.hiScore, string.Empty);
    }
}
