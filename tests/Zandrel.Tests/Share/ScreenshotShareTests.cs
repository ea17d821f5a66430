/*
 * Follows a screenshot share from the tap, through the capture at the end of the frame and the PNG
 * on disk, to the intent handed to the scripted bridge. Each test works on its own ShareStage and
 * reads its bridge, files and error count. The share's isProcessing flag is up from the request
 * until the share ends, in success or failure, and requests made meanwhile start nothing. In the
 * development environment the file is written but the bridge is never called.
 */
using System.Globalization;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Rendering;
using Zandrel.Share;

namespace Zandrel.Tests.Share;

[Collection("Engine statics")]
public sealed class ScreenshotShareTests
{
    [Fact]
    public void TapsInOneFrameStartOneShareAndATapAfterItEndsStartsAnother()
    {
        using var stage = new ShareStage();
        var button = stage.Host.Get<Engine.Widgets.ButtonView>(ShareStage.ShareButtonPath);
        // Three requests fall into one frame, two queued clicks and a direct call, and only one
        // intent may come of them.
        stage.Engine.QueueClick(button);
        stage.Engine.QueueClick(button);
        stage.Screenshot.ButtonShare();
        Assert.True(stage.Screenshot.isProcessing);
        stage.Host.Step();
        Assert.Single(stage.Bridge.Started);
        Assert.False(stage.Screenshot.isProcessing);

        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.Equal(2, stage.Bridge.Started.Count);
        // Counts the intents built as well as those started, so one that was built and then
        // dropped would show.
        Assert.Equal(2, stage.Bridge.Calls.Count(c => c == "NewIntent()"));
    }

    [Fact]
    public void TheCaptureWaitsForTheEndOfTheFrame()
    {
        using var stage = new ShareStage(development: true);
        stage.Screenshot.ButtonShare();
        Assert.True(stage.Screenshot.isProcessing);
        // ButtonShare only starts the share: the file must not exist until the step has run the
        // frame to its end.
        Assert.False(File.Exists(stage.ShotPath));
        stage.Host.Step();
        Assert.True(File.Exists(stage.ShotPath));
    }

    [Fact]
    public void CapturesInOneSecondReplaceOneFileAndTheNextSecondAddsOne()
    {
        using var stage = new ShareStage();
        var path = stage.ShotPath;
        // An older, larger file of the same name: the capture replaces it whole.
        File.WriteAllBytes(path, Enumerable.Repeat((byte)0xAB, 8_000_000).ToArray());
        stage.Host.Click(ShareStage.ShareButtonPath);
        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.Equal([path], stage.ShotFiles);
        // Comparing every byte shows that nothing of the 8,000,000 old bytes is left behind the
        // much shorter new image, as there would be if the file were overwritten without being
        // truncated.
        Assert.Equal(Png.EncodeRgb(new BlankScreenCapture().CaptureRgb()), File.ReadAllBytes(path));
        Assert.Equal(2, stage.Bridge.Started.Count);
        Assert.All(stage.Bridge.Started, i => Assert.Equal("file://" + path, i.StreamUri));

        // The time is worked out once and then captured. Calling stage.Host.Clock() inside the new
        // lambda would make the clock call itself without end.
        var later = stage.Host.Clock().AddSeconds(1);
        stage.Host.Clock = () => later;
        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.Equal(2, stage.ShotFiles.Length);
    }

    /// <summary>
    /// Without a message the text extra is still put, as an empty string.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("Look at my pan!", "Look at my pan!")]
    public void TheScreenshotIntentFieldByField(string? message, string expectedText)
    {
        using var stage = new ShareStage(message: message);
        stage.Host.Click(ShareStage.ShareButtonPath);
        var b = stage.Bridge;
        var intent = Assert.Single(b.Started);
        Assert.Equal(b.ActionSend, intent.Action);
        Assert.Equal("image/png", intent.Type);
        Assert.Equal(expectedText, intent.Text);
        Assert.Equal("file://" + stage.ShotPath, intent.StreamUri);
        Assert.Equal("SUBJECT", intent.Subject);
        Assert.False(intent.StartedThroughChooser);
        Assert.Null(intent.ChooserTitle);
        // The whole call list is compared in order, so an added, missing or moved call fails. The
        // action and extra names come from the bridge, which uses names of its own, so names
        // written out in the game's code would not match.
        Assert.Equal(
            [
                "NewIntent()",
                $"SetAction({b.ActionSend})",
                $"ParseUri(file://{stage.ShotPath})",
                $"PutExtra({b.ExtraStream}, uri file://{stage.ShotPath})",
                $"PutExtra({b.ExtraText}, \"{expectedText}\")",
                $"PutExtra({b.ExtraSubject}, \"SUBJECT\")",
                "SetType(image/png)",
                "StartActivity(intent)",
            ],
            b.Calls);
    }

    [Fact]
    public void TheSavedFileIsAnRgbPngOfTheWholeScreen()
    {
        using var stage = new ShareStage(development: true);
        stage.Host.Click(ShareStage.ShareButtonPath);
        var bytes = File.ReadAllBytes(stage.ShotPath);
        Assert.True(Png.TryReadSize(stage.ShotPath, out var w, out var h));
        Assert.Equal((1080, 1920), (w, h));
        // A PNG opens with an 8-byte signature, then the header chunk's length and type (4 bytes
        // each) and the width and height (4 each): 8 + 4 + 4 + 4 + 4 = 24, the offset of the bit
        // depth. The colour type is the next byte.
        Assert.Equal(8, bytes[24]); // bit depth
        Assert.Equal(2, bytes[25]); // colour type: RGB, no alpha
    }

    [Fact]
    public void InTheDevelopmentEnvironmentTheFileIsWrittenAndNoIntentIsSent()
    {
        using var stage = new ShareStage(development: true);
        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.True(File.Exists(stage.ShotPath));
        Assert.Empty(stage.Bridge.Calls);
        Assert.False(stage.Screenshot.isProcessing);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void AFailingWriteIsOneErrorLineAndTheNextTapWorks()
    {
        using var temp = new TempFolder();
        // A data folder under a regular file: no one, not even root, can make or write it.
        var blocker = temp.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var data = Path.Combine(blocker, "data");
        using var stage = new ShareStage(dataFolder: data);
        // Taken before the tap, so errors logged while the stage was set up on the blocked folder
        // don't count against the share.
        var errors = stage.ErrorCount;
        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.False(stage.Screenshot.isProcessing);
        Assert.Equal(errors + 1, stage.ErrorCount);
        Assert.Contains(ShareScreenScript.FileNameFor(stage.Host.Clock()), stage.Host.Errors.Last());
        Assert.Empty(stage.Bridge.Calls);

        // Puts a real folder where the blocker stood, so the same stage can now succeed; this
        // shows that the failure left the share usable.
        File.Delete(blocker);
        Directory.CreateDirectory(data);
        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.True(File.Exists(stage.ShotPath));
        Assert.Single(stage.Bridge.Started);
        Assert.Equal(errors + 1, stage.ErrorCount);
    }

    [Fact]
    public void AFailingShareSheetIsOneErrorLineAndTheShareReturnsToIdle()
    {
        using var stage = new ShareStage();
        // The bridge clears this as it throws, before it records the intent. So the first tap
        // fails, the second goes through, and Started holds only the second.
        stage.Bridge.FailNextStart = new InvalidOperationException("no activity");
        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.False(stage.Screenshot.isProcessing);
        Assert.Equal(1, stage.ErrorCount);
        stage.Host.Click(ShareStage.ShareButtonPath);
        Assert.Single(stage.Bridge.Started);
    }

    [Fact]
    public void TheFirstLiveShareTakesTheInstanceSlotAndAShareOfAnUnloadedSceneGivesItUp()
    {
        using var stage = new ShareStage();
        var first = stage.Screenshot;
        Assert.Same(first, ShareScreenScript.instance);
        // A second share beside a live one must leave the slot alone.
        var second = stage.Host.Node("Canvas").CreateChild("More").Add(new ShareScreenScript());
        Assert.Same(first, ShareScreenScript.instance);
        // Loading the scene again unloads both shares, and the slot must pass to the one in the
        // newly built scene.
        stage.Engine.LoadScene(ShareStage.SceneName);
        stage.Host.Step();
        Assert.False(second.IsLive);
        Assert.NotSame(first, ShareScreenScript.instance);
        Assert.Same(stage.Screenshot, ShareScreenScript.instance);
    }

    /// <summary>
    /// The cases cover zero padding and the ends of the ranges: month 3, day 7 and second 2 become
    /// 03, 07 and 02, and midnight becomes 000000.
    /// </summary>
    [Theory]
    [InlineData(2019, 3, 7, 14, 15, 2, "2019-03-07-141502.png")]
    [InlineData(2026, 12, 31, 23, 59, 59, "2026-12-31-235959.png")]
    [InlineData(2000, 1, 1, 0, 0, 0, "2000-01-01-000000.png")]
    public void FileNamesComeFromTheLocalTimeWhateverTheCulture(int y, int mo, int d, int h, int mi, int s, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Some of these cultures use other calendars: formatted under th-TH, whose Buddhist
            // year is 543 ahead, 2019 would come out as 2562.
            foreach (var culture in new[] { "en-US", "th-TH", "ar-SA", "ko-KR" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(expected, ShareScreenScript.FileNameFor(new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local)));
            }
        }
        finally
        {
            // Restored even when an assertion throws, so the culture doesn't leak into later
            // tests.
            CultureInfo.CurrentCulture = before;
        }
    }
}
