using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Texts;

namespace Zandrel.Share;

/// <summary>
/// The score share: a text with the score of the game in progress and the game's store pages, through the system
/// chooser. The two callbacks do the same on every platform and ignore their argument.
/// </summary>
public sealed class NativeShareText : Component
{
    public const string LogLine = "Android Sharing";
    public const string TextType = "text/plain";

    public void ShareScreenshotWithTextAnd(string text) => ShareScore();

    public void ShareScreenshotWithTextIOS(string text) => ShareScore();

    /// <summary>Sends the score text with <paramref name="shareText"/> as the Google Play address and <paramref name="url"/>
    /// as the App Store one (empty: not on that store); <paramref name="imagePath"/> is not used, <paramref name="subject"/>
    /// titles the chooser.</summary>
    public void Share(string shareText, string? imagePath, string url, int highScore, string subject)
    {
        Log.Info(LogLine);
        var bridge = ShareServices.Bridge(Engine);
        var intent = bridge.NewIntent();
        intent.SetAction(bridge.ActionSend);
        intent.PutExtra(bridge.ExtraText, ScoreText(GameLanguage.Of(Engine).Current, highScore, shareText, url));
        intent.SetType(TextType);
        bridge.StartActivity(bridge.CreateChooser(intent, subject));
    }

    /// <summary>The score text in a language: in Korean "Zandrel 내 점수는 {score}점!!!" (in English "My Zandrel score is
    /// {score} points!!!"), then "Google PlayStore" and the Google Play address, then "Apple AppStore" and the App Store
    /// address, one a line, with no line feed at the end. A store without an address (null or empty: the game is not on
    /// it) has no lines.</summary>
    public static string ScoreText(Language language, int highScore, string? googlePlayUrl, string? appStoreUrl)
    {
        var text = ShareTexts.ScoreBefore.In(language) + highScore.ToString(CultureInfo.InvariantCulture) + ShareTexts.ScoreAfter.In(language);
        if (!string.IsNullOrEmpty(googlePlayUrl))
        {
            text += "\nGoogle PlayStore\n" + googlePlayUrl;
        }
        if (!string.IsNullOrEmpty(appStoreUrl))
        {
            text += "\nApple AppStore\n" + appStoreUrl;
        }
        return text;
    }

    private void ShareScore()
    {
        if (GameManager.singleton is not { } manager)
        {
            Log.Error("The score cannot be shared: the game state is not set up.");
            return;
        }
        var links = ShareServices.Links(Engine);
        Share(links.GooglePlayUrl ?? string.Empty, null, links.AppStoreUrl ?? string.Empty, manager.hiScore, string.Empty);
    }
}
