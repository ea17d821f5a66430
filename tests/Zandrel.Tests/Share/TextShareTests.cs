/*
 * Checks the two text shares, the score and the invitation, from the button callback down to the
 * intent and the exact calls the scripted share bridge records. A test builds a ShareStage, sets
 * language, score or store links on the running game, calls the callback and reads the bridge's
 * Started and Calls. The later tests cover where the links come from: config/store.json under the
 * asset root, read by StoreLinks.Load. The score goes through the static GameManager.singleton, so
 * the class sits in the "Engine statics" collection and does not run in parallel with the others
 * there.
 */
using System.Text;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Resources;
using Zandrel.Share;
using Zandrel.Texts;

namespace Zandrel.Tests.Share;

[Collection("Engine statics")]
public sealed class TextShareTests
{
    /// <summary>
    /// Spelled out as UTF-8, three bytes to a syllable, so the expected text does not depend on how
    /// this source is encoded.
    /// </summary>
    private static readonly byte[] My = [0xEB, 0x82, 0xB4];                                     // 내
    private static readonly byte[] ScoreIs = [0xEC, 0xA0, 0x90, 0xEC, 0x88, 0x98, 0xEB, 0x8A, 0x94]; // 점수는
    private static readonly byte[] Points = [0xEC, 0xA0, 0x90];                                 // 점

    /// <summary>
    /// Builds the whole text for the case where both stores are named, with no newline after the
    /// last link. Digits and links go through ASCII, which would turn any other character into a
    /// question mark, so pass plain ASCII only.
    /// </summary>
    private static byte[] ExpectedScoreText(string digits, string play, string app) =>
    [
        .. "Zandrel "u8, .. My, .. " "u8, .. ScoreIs, .. " "u8, .. Encoding.ASCII.GetBytes(digits), .. Points,
        .. "!!!\nGoogle PlayStore\n"u8, .. Encoding.ASCII.GetBytes(play), .. "\nApple AppStore\n"u8, .. Encoding.ASCII.GetBytes(app),
    ];

    /// <summary>Store pages for the tests that need the score text's every line.</summary>
    private static readonly StoreLinks Stores = new("https://example.org/play?id=zandrel&hl=ko", "https://example.org/kr/app/id42");

    /// <summary>
    /// Language and links are set after the scene is already running, so the tests that use this
    /// also need the share component to pick both up later than its own creation. The caller
    /// disposes the stage.
    /// </summary>
    private static ShareStage StageOnBothStores(Language language = Language.English)
    {
        var stage = new ShareStage();
        GameLanguage.Of(stage.Engine).Choose(language);
        stage.Engine.Services.Set(Stores);
        return stage;
    }

    /// <summary>The share texts are the Korean game's own in Korean; an English run shares them in English.</summary>
    private static ShareStage InKorean(ShareStage stage)
    {
        // Hands back the same stage, so a caller can wrap the constructor call and still hold it
        // in one using.
        GameLanguage.Of(stage.Engine).Choose(Language.Korean);
        return stage;
    }

    /// <summary>
    /// The largest int shows that the digits come without group separators, at full length.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234567, "1234567")]
    [InlineData(int.MaxValue, "2147483647")]
    public void TheScoreTextIsByteForByteWithTheScoreOfTheGameInProgress(int score, string digits)
    {
        using var stage = StageOnBothStores(Language.Korean);
        // Building the stage has already put its GameManager in the singleton, so the score must
        // be set after the stage is made and before the callback.
        GameManager.singleton!.hiScore = score;
        stage.ScoreShare.ShareScreenshotWithTextAnd("ignored");
        var intent = Assert.Single(stage.Bridge.Started);
        Assert.Equal(ExpectedScoreText(digits, Stores.GooglePlayUrl!, Stores.AppStoreUrl!), Encoding.UTF8.GetBytes(intent.Text!));
    }

    [Theory]
    [InlineData("And", "")]
    [InlineData("And", "some text")]
    [InlineData("IOS", "")]
    [InlineData("IOS", "다른 글")]
    public void BothScoreCallbacksSendTheSameIntentAndIgnoreTheirArgument(string callback, string argument)
    {
        // The argument is passed both empty and filled, and the expected intent never contains it,
        // so a callback that began to use it would fail here.
        using var stage = StageOnBothStores();
        GameManager.singleton!.hiScore = 42;
        if (callback == "And")
        {
            stage.ScoreShare.ShareScreenshotWithTextAnd(argument);
        }
        else
        {
            stage.ScoreShare.ShareScreenshotWithTextIOS(argument);
        }
        var b = stage.Bridge;
        var intent = Assert.Single(b.Started);
        // The expected text comes from the production ScoreText, so this test pins the wiring
        // only; the wording itself is pinned byte by byte in the test above.
        var text = NativeShareText.ScoreText(Language.English, 42, Stores.GooglePlayUrl, Stores.AppStoreUrl);
        // Compared by value as a whole, so a property that gains an unexpected value fails here
        // even if no line below names it.
        Assert.Equal(new Services.Share.ShareIntent
        {
            Action = b.ActionSend,
            Type = "text/plain",
            Text = text,
            StartedThroughChooser = true,
            ChooserTitle = string.Empty,
        }, intent);
        Assert.Null(intent.StreamUri);
        Assert.Null(intent.Subject);
        Assert.Equal(1, stage.Host.CountLogged("Android Sharing"));
        // The order is part of the check: text before type, and the chooser made around the
        // finished intent before anything is started. The empty chooser title is passed on as an
        // empty string.
        Assert.Equal(
            ["NewIntent()", $"SetAction({b.ActionSend})", $"PutExtra({b.ExtraText}, \"{text}\")", "SetType(text/plain)", "CreateChooser(intent, \"\")", "StartActivity(chooser)"],
            b.Calls);
    }

    [Fact]
    public void TheScoreIsReadWhenTheButtonIsPressed()
    {
        using var stage = StageOnBothStores(Language.Korean);
        GameManager.singleton!.hiScore = 10;
        // Two presses on one stage with 10 and then 25: a score kept from the first press would
        // show up in the second text.
        stage.ScoreShare.ShareScreenshotWithTextAnd("");
        GameManager.singleton.hiScore = 25;
        stage.ScoreShare.ShareScreenshotWithTextAnd("");
        Assert.StartsWith("Zandrel 내 점수는 10점!!!\n", stage.Bridge.Started[0].Text);
        Assert.StartsWith("Zandrel 내 점수는 25점!!!\n", stage.Bridge.Started[1].Text);
    }

    [Fact]
    public void TheSharedTextsAreInTheLanguageOfTheScreensWhenTheButtonIsPressed()
    {
        using var stage = StageOnBothStores();
        GameManager.singleton!.hiScore = 42;
        stage.ScoreShare.ShareScreenshotWithTextAnd("");
        stage.Invitation.ShareScreenshotWithText("");
        GameLanguage.Of(stage.Engine).Choose(Language.Korean);
        stage.ScoreShare.ShareScreenshotWithTextAnd("");
        stage.Invitation.ShareScreenshotWithText("");
        // Going back to English after Korean shows that the choice is looked up again at each
        // press and not fixed by the first switch.
        GameLanguage.Of(stage.Engine).Choose(Language.English);
        stage.Invitation.ShareScreenshotWithText("");

        var links = $"\nGoogle PlayStore\n{Stores.GooglePlayUrl}\nApple AppStore\n{Stores.AppStoreUrl}";
        Assert.Equal(
            ["My Zandrel score is 42 points!!!" + links, "Download QEV!", "Zandrel 내 점수는 42점!!!" + links, "QEV 다운받으세요!", "Download QEV!"],
            stage.Bridge.Started.Select(i => i.Text));
        // What the share writes to the log is the same in every language.
        Assert.Equal(2, stage.Host.CountLogged("Android Sharing"));
    }

    [Fact]
    public void WithoutTheGameStateTheScoreShareIsOneErrorLine()
    {
        using var stage = new ShareStage();
        // Destroying the node and clearing the static by hand together make sure the share finds
        // no game state, however the static is left by the destruction.
        stage.Engine.DestroyNode(GameManager.singleton!.Node);
        stage.Host.Step();
        GameManager.singleton = null;
        stage.ScoreShare.ShareScreenshotWithTextIOS("");
        // Not even NewIntent is reached, and the failure ends up as a logged error; an exception
        // leaving the callback would fail the test.
        Assert.Empty(stage.Bridge.Calls);
        Assert.Single(stage.Host.Errors);
    }

    [Fact]
    public void TheInvitationIntentFieldByField()
    {
        using var stage = InKorean(new ShareStage());
        stage.Invitation.ShareScreenshotWithText("ignored");
        var b = stage.Bridge;
        var intent = Assert.Single(b.Started);
        Assert.Equal(b.ActionSend, intent.Action);
        Assert.Equal("image/png", intent.Type);
        Assert.Equal([.. "QEV "u8, 0xEB, 0x8B, 0xA4, 0xEC, 0x9A, 0xB4, 0xEB, 0xB0, 0x9B, 0xEC, 0x9C, 0xBC, 0xEC, 0x84, 0xB8, 0xEC, 0x9A, 0x94, .. "!"u8],
            Encoding.UTF8.GetBytes(intent.Text!));
        // The stream is the bare scheme with no path behind it, so StreamUri holds the string
        // while StreamFilePath stays null.
        Assert.Equal("file://", intent.StreamUri);
        Assert.Null(intent.StreamFilePath);
        Assert.Null(intent.Subject);
        Assert.True(intent.StartedThroughChooser);
        Assert.Equal(string.Empty, intent.ChooserTitle);
        // Here the text is put in after the type and the stream before it, unlike the score share,
        // where the text comes before the type.
        Assert.Equal(
            [
                "NewIntent()", $"SetAction({b.ActionSend})", "ParseUri(file://)", $"PutExtra({b.ExtraStream}, uri file://)",
                "SetType(image/png)", $"PutExtra({b.ExtraText}, \"{ShareTexts.Invitation.Korean}\")", "CreateChooser(intent, \"\")", "StartActivity(chooser)",
            ],
            b.Calls);
        Assert.Equal("screenshot.png", stage.Invitation.ScreenshotName);
    }

    /// <summary>
    /// Each row gives the file's content (null for no file), the two links expected and the number
    /// of error lines. A missing, null or empty link is simply not set and costs no error. A link
    /// that is not https, not a string or has a space in it is dropped with one error, so the row
    /// with 7 and a script link counts two, and a good link beside a bad one is kept. A file that
    /// does not parse, or is not an object, costs one error in all.
    /// </summary>
    public static TheoryData<string?, string?, string?, int> StoreFiles => new()
    {
        { null, null, null, 0 },
        { """{"googlePlayUrl": "https://example.org/play?id=a&hl=ko", "appStoreUrl": "https://example.org/kr/app/id1"}""", "https://example.org/play?id=a&hl=ko", "https://example.org/kr/app/id1", 0 },
        { """{"appStoreUrl": "https://example.org/kr/app/id2"}""", null, "https://example.org/kr/app/id2", 0 },
        { """{"googlePlayUrl": "", "appStoreUrl": null}""", null, null, 0 },
        { """{"googlePlayUrl": "http://example.org/play", "appStoreUrl": "https://example.org/app"}""", null, "https://example.org/app", 1 },
        { """{"googlePlayUrl": 7, "appStoreUrl": "javascript:alert(1)"}""", null, null, 2 },
        { """{"googlePlayUrl": "https://example.org/a b"}""", null, null, 1 },
        { "{ not json", null, null, 1 },
        { "[]", null, null, 1 },
    };

    [Theory]
    [MemberData(nameof(StoreFiles))]
    public void TheStoreLinksAreTheBuildsSettings(string? file, string? play, string? app, int errors)
    {
        using var temp = new TempFolder();
        if (file is not null)
        {
            Directory.CreateDirectory(temp.File("config"));
            File.WriteAllText(temp.File("config/store.json"), file);
        }
        using var log = new DebugLog();
        // Capture has to start before the load, or the lines counted below would be missed.
        log.StartCapture();
        Assert.Equal(new StoreLinks(play, app), StoreLinks.Load(new FileResources(temp.Root), log));
        Assert.Equal(errors, log.Captured.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void TheScoreTextCarriesTheConfiguredLinks()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("config"));
        // Written before the stage is made, because the host gets this folder as its asset root
        // when it is constructed. No score is set, so the text is the one for 0.
        File.WriteAllText(temp.File("config/store.json"), """{"googlePlayUrl": "https://example.org/p", "appStoreUrl": "https://example.org/a"}""");
        using var stage = new ShareStage(assetRoot: temp.Root);
        stage.ScoreShare.ShareScreenshotWithTextAnd("");
        Assert.Equal(NativeShareText.ScoreText(Language.English, 0, "https://example.org/p", "https://example.org/a"), Assert.Single(stage.Bridge.Started).Text);
    }

    public static TheoryData<string?, string> PublishedStores => new()
    {
        // What the build's settings name, and the whole score text it makes for a score of 42.
        { null, "Zandrel 내 점수는 42점!!!" },
        { """{"googlePlayUrl": "", "appStoreUrl": null}""", "Zandrel 내 점수는 42점!!!" },
        { """{"googlePlayUrl": "https://example.org/p"}""", "Zandrel 내 점수는 42점!!!\nGoogle PlayStore\nhttps://example.org/p" },
        { """{"appStoreUrl": "https://example.org/a"}""", "Zandrel 내 점수는 42점!!!\nApple AppStore\nhttps://example.org/a" },
        { """{"googlePlayUrl": "https://example.org/p", "appStoreUrl": "https://example.org/a"}""", "Zandrel 내 점수는 42점!!!\nGoogle PlayStore\nhttps://example.org/p\nApple AppStore\nhttps://example.org/a" },
    };

    /// <summary>
    /// A store without a link loses its heading along with its link line, and with no store at all
    /// the text ends at the exclamation marks, without a trailing newline.
    /// </summary>
    [Theory]
    [MemberData(nameof(PublishedStores))]
    public void TheScoreTextLinksOnlyTheStorePagesTheSettingsName(string? file, string text)
    {
        using var temp = new TempFolder();
        if (file is not null)
        {
            Directory.CreateDirectory(temp.File("config"));
            File.WriteAllText(temp.File("config/store.json"), file);
        }
        using var stage = InKorean(new ShareStage(assetRoot: temp.Root));
        GameManager.singleton!.hiScore = 42;
        stage.ScoreShare.ShareScreenshotWithTextIOS("");
        Assert.Equal(text, Assert.Single(stage.Bridge.Started).Text);
        // Leaving a store out, or the whole file, is a valid setting and logs no error.
        Assert.Equal(0, stage.ErrorCount);
    }

    [Fact]
    public void TheShippedGameSharesNoMadeUpStorePage()
    {
        // Uses the assets that lie next to the running program, so naming a store in the shipped
        // settings makes this test and the next one fail.
        using var stage = InKorean(new ShareStage(assetRoot: FileResources.NextToProgram().AssetRoot));
        GameManager.singleton!.hiScore = 42;
        stage.ScoreShare.ShareScreenshotWithTextAnd("");
        Assert.Equal("Zandrel 내 점수는 42점!!!", Assert.Single(stage.Bridge.Started).Text);
    }

    [Fact]
    public void TheShippedSettingsReadCleanlyAndNameNoStore()
    {
        var resources = FileResources.NextToProgram();
        // A missing file also loads as None without an error, so without this check the test would
        // still pass if the settings were not shipped.
        Assert.NotNull(resources.ResolveFile(StoreLinks.ConfigFile));
        using var log = new DebugLog();
        log.StartCapture();
        Assert.Equal(StoreLinks.None, StoreLinks.Load(resources, log));
        // Stricter than counting errors: the load may not log a line of any level.
        Assert.Empty(log.Captured);
    }
}
