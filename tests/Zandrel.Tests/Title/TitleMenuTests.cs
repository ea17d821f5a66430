/*
 * Checks the ways out of the title screen: the stages button, the language switch, the information
 * panel and the question before quitting. Title starts a game on its own save folder, and
 * OpenGroup slides out the setting group that holds the language, information and quit buttons, so
 * tests call it before pressing those. Input goes through game.Host, and the results are read from
 * label texts, the log, the active scene and the engine's QuitRequested flag.
 */
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;
using Zandrel.Title;

namespace Zandrel.Tests.Title;

/// <summary>The title's ways out: the stages button, the language switch, the information panel and the question before quitting.</summary>
[Collection("Engine statics")]
public sealed class TitleMenuTests
{
    private const string Quit = "Dialogs/QuitDialog";
    private const string Info = "Dialogs/InfoPanel";

    /// <summary>
    /// Starts the title on a save whose hi stage is 5. Pass a GameLanguage to fix the starting
    /// language and to catch what the game would remember.
    /// </summary>
    private static GameHarness Title(GameOptions? options = null, GameLanguage? language = null)
    {
        // A new GUID in the name gives each game its own folder, so saves of different tests can't
        // mix.
        var folder = Path.Combine(Path.GetTempPath(), "zandrel-title-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "GameData.dat"), SaveFileFormat.Encode(new GameData(0, true, false, 5)));
        return new GameHarness(new HeadlessOptions { DataFolder = folder }, options,
            engine => { if (language is not null) engine.Services.Set(language); }).Start();
    }

    /// <summary>
    /// Opens the setting group and lets the time of its slide lock run out, with 0.1 to spare,
    /// before a test presses anything in it.
    /// </summary>
    private static void OpenGroup(GameHarness game)
    {
        game.Host.Click("Canvas/SettingButton");
        game.Host.Advance(MainMenuController.SettingSlideLock + 0.1f);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: with one from 0 to
    /// 10 and the next from 10 to 20, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static string Text(GameHarness game, string path) => game.Host.Get<TextLabel>(path).Text;

    [Fact]
    public void TheStagesButtonOpensStageSelectWithTheOpenedStages()
    {
        using var game = Title();
        // Counted beforehand because only the one added click sound matters, not how many were
        // played earlier.
        var clicks = game.Host.Audio.CountPlays("click");

        game.Host.Click("Canvas/" + TitleScene.StagesButtonName);
        game.Host.Step();

        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        Assert.True(game.Host.Logged("Hi Stage : 5"));
        Assert.Equal(clicks + 1, game.Host.Audio.CountPlays("click"));
        // Stage select is not time attack.
        Assert.False(GameManager.singleton!.istimeAttack);
    }

    /// <summary>
    /// Down and Tab need two presses to reach the stages button, and Up needs one. The last way
    /// goes one step too far and comes back.
    /// </summary>
    public static TheoryData<Key[]> WaysToStages => new()
    {
        { [Key.Up] },
        { [Key.Down, Key.Down] },
        { [Key.Tab, Key.Tab] },
        { [Key.Down, Key.Down, Key.Down, Key.Up] },
    };

    [Theory]
    [MemberData(nameof(WaysToStages))]
    public void TheArrowKeysChooseTheStagesButtonAndEnterPressesIt(Key[] keys)
    {
        using var game = Title();
        var stages = game.Host.Get<ButtonView>("Canvas/" + TitleScene.StagesButtonName);
        foreach (var key in keys)
        {
            game.Host.PressKey(key);
        }
        Assert.True(stages.IsHighlighted);
        // Only one of the two may be highlighted, or it would be unclear which button Enter
        // presses.
        Assert.False(game.Host.Get<ButtonView>("Canvas/PlayButton").IsHighlighted);

        game.Host.PressKey(Key.Enter);
        game.Host.Step();

        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
    }

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Korean)]
    public void EveryCaptionOfTheSettingColumnIsDrawnClearOfEveryButtonOfIt(Language language)
    {
        // The language is fixed by the test, and the empty callback drops anything that would be
        // remembered.
        using var game = Title(language: new GameLanguage(language, _ => { }));
        OpenGroup(game);
        game.Host.Step();

        var group = game.Host.Node("Canvas/SettingGroup");
        // The setting button and its caption sit on the canvas, outside the group, so both lists
        // add them by hand.
        SceneNode[] buttons = [game.Host.Node("Canvas/SettingButton"), .. group.Children.Where(c => c.Get<ButtonView>() is not null)];
        TextLabel[] captions = [game.Host.Get<TextLabel>("Canvas/SettingCaption"), .. group.Children.Where(c => c.Name.EndsWith("Caption", StringComparison.Ordinal)).Select(c => c.Require<TextLabel>())];
        // Equal counts show that no button lacks its caption and that neither search came back
        // short.
        Assert.Equal(buttons.Length, captions.Length);
        var texts = game.Engine.SceneDrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        foreach (var caption in captions)
        {
            // Looks up the text as it was really drawn, which may take another space than the
            // label's node. Matching the place as well as the words tells it from equal text
            // elsewhere, and Single fails if it is missing or drawn twice.
            var drawn = Assert.Single(texts, c => c.Text == caption.Text && Overlaps(c.Dest, caption.Node.ScreenRect));
            foreach (var button in buttons)
            {
                Assert.False(Overlaps(drawn.Dest, button.ScreenRect), $"'{caption.Text}' {drawn.Dest} is drawn over {button.Name} {button.ScreenRect}.");
            }
        }
    }

    [Fact]
    public void TheLanguageButtonRedrawsTheTitleInKoreanAndBackAndRemembersEachChoice()
    {
        var remembered = new List<Language>();
        using var game = Title(language: new GameLanguage(Language.English, remembered.Add));
        OpenGroup(game);
        const string Stages = "Canvas/" + TitleScene.StagesButtonName + "/Label";
        const string LanguageCaption = "Canvas/SettingGroup/" + TitleScene.LanguageButtonName + "Caption";
        Assert.Equal("STAGES", Text(game, Stages));
        Assert.Equal("English", Text(game, LanguageCaption));

        game.Host.Click("Canvas/SettingGroup/" + TitleScene.LanguageButtonName);

        // The starting language is not reported; only the player's choices are, one entry for each
        // press.
        Assert.Equal([Language.Korean], remembered);
        Assert.True(game.Host.Logged("Language chosen : ko"));
        Assert.Equal("스테이지", Text(game, Stages));
        Assert.Equal("한국어", Text(game, LanguageCaption));
        Assert.Equal("정보", Text(game, "Canvas/SettingGroup/InfoButtonCaption"));
        Assert.Equal("설정", Text(game, "Canvas/SettingCaption"));
        Assert.StartsWith("Enter: 누르기", Text(game, "Canvas/Hint"), StringComparison.Ordinal);
        Assert.Equal("내 이름", Text(game, "Canvas/SettingGroup/NameRow/Caption"));

        game.Host.Click("Canvas/SettingGroup/" + TitleScene.LanguageButtonName);

        Assert.Equal([Language.Korean, Language.English], remembered);
        Assert.Equal("STAGES", Text(game, Stages));
        Assert.Equal("English", Text(game, LanguageCaption));
    }

    /// <summary>
    /// Name of the case, keys, an optional button to click and whether the game quits. The first
    /// key opens the dialog and the rest answer it. Enter alone means Yes, a second Escape also
    /// quits, and the right arrow moves to No before Enter.
    /// </summary>
    public static TheoryData<string, Key[], string?, bool> QuitAnswers => new()
    {
        { "Escape twice", [Key.Escape, Key.Escape], null, true },
        { "Escape, then Enter (Yes)", [Key.Escape, Key.Enter], null, true },
        { "Escape, then Yes", [Key.Escape], Quit + "/Panel/YesButton", true },
        { "Escape, then No", [Key.Escape], Quit + "/Panel/NoButton", false },
        { "Escape, the arrow to No, Enter", [Key.Escape, Key.Right, Key.Enter], null, false },
    };

    [Theory]
    [MemberData(nameof(QuitAnswers))]
    public void EscapeAsksBeforeQuitting(string what, Key[] keys, string? click, bool quits)
    {
        using var game = Title();
        game.Host.PressKey(keys[0]);
        // The first Escape may only ask; the quit request has to wait for the answer.
        Assert.False(game.Engine.QuitRequested, what);
        Assert.True(game.Host.Get<QuitDialog>(Quit).IsOpen, what);
        Assert.True(game.Host.Logged("Quit asked"));
        foreach (var key in keys.Skip(1))
        {
            game.Host.PressKey(key);
        }
        // The click comes after all the keys, when the dialog is already open.
        if (click is not null)
        {
            game.Host.Click(click);
        }

        Assert.Equal(quits, game.Engine.QuitRequested);
        if (!quits)
        {
            Assert.False(game.Host.Get<QuitDialog>(Quit).IsOpen, what);
            // Back on the title, Escape asks again.
            game.Host.PressKey(Key.Escape);
            Assert.True(game.Host.Get<QuitDialog>(Quit).IsOpen, what);
        }
    }

    [Fact]
    public void TheQuitButtonOfTheSettingGroupAsksToo()
    {
        using var game = Title();
        OpenGroup(game);
        game.Host.Click("Canvas/SettingGroup/QuitButton");
        Assert.False(game.Engine.QuitRequested);
        Assert.True(game.Host.Get<QuitDialog>(Quit).IsOpen);
        // A tap beside the dialog lands on its dimmer, not on the title's buttons.
        game.Host.Tap(540, 960 + 20);
        // The tap must not have pressed a title button beneath, which would have changed the
        // scene.
        Assert.Equal(ZandrelGame.TitleScene, game.Engine.ActiveSceneName);
        // Yes can still be pressed, so the tap beside the panel did not close the dialog either.
        game.Host.Click(Quit + "/Panel/YesButton");
        Assert.True(game.Engine.QuitRequested);
    }

    [Theory]
    [InlineData(Zandrel.Texts.Language.English)]
    [InlineData(Zandrel.Texts.Language.Korean)]
    public void TheAboutPageKeepsAReleaseBuildsRevisionInsideThePanel(Zandrel.Texts.Language language)
    {
        const string Revision = "456d6c437d1fb1eefe3ef4abd35cd8be3adc1f51";
        using var game = Title(new GameOptions { Version = "1.0.0+" + Revision });
        // Chosen after the start, so the page is built under the language being tested.
        Zandrel.Texts.GameLanguage.Of(game.Engine).Choose(language);
        OpenGroup(game);
        game.Host.Click("Canvas/SettingGroup/InfoButton");
        // The panel opens on its first page, and two presses of Enter turn to the third, the about
        // page.
        game.Host.PressKey(Key.Enter);
        game.Host.PressKey(Key.Enter);

        // The revision's line, cut to a short revision, fits the page's text box.
        var label = game.Host.Get<Zandrel.Engine.Widgets.TextLabel>(Info + "/Panel/Text");
        // The page's first line holds the version number and its second the revision, hence index
        // 1.
        var line = label.Text.Split('\n')[1];
        Assert.Equal("+" + Revision[..TitleInfoPages.ShownRevisionDigits], line);
        // The width is an estimate from the text and font size, held against the width of the
        // label's own node.
        Assert.True(Zandrel.Share.ShareTextLayout.EstimateWidth(line, label.FontSize) <= label.Node.Size.X, $"\"{line}\" runs off the about page");
    }

    [Fact]
    public void TheInformationPanelTurnsItsPagesAndClosesWithEscapeOrItsButton()
    {
        // This revision is short enough to be shown whole, so the about page below must read
        // +abc123.
        using var game = Title(new GameOptions { Version = "7.8.9+abc123" });
        OpenGroup(game);
        var panel = game.Host.Get<TitleInfoPanel>(Info);

        game.Host.Click("Canvas/SettingGroup/InfoButton");

        Assert.True(panel.IsOpen);
        Assert.True(game.Host.Logged("Information panel opened"));
        Assert.Equal("HOW TO PLAY", Text(game, Info + "/Panel/Heading"));
        Assert.Contains("O (true) or X (false)", Text(game, Info + "/Panel/Text"), StringComparison.Ordinal);
        // The first page has nothing before it, so its previous button is hidden, as the next
        // button is on the last page.
        Assert.False(game.Host.Node(Info + "/Panel/PreviousButton").ActiveSelf);
        Assert.Equal("1 / 4", Text(game, Info + "/Panel/PageNumber"));

        // Enter turns the page; the keys page lists the game's own bindings.
        game.Host.PressKey(Key.Enter);
        Assert.Equal("KEYS", Text(game, Info + "/Panel/Heading"));
        var keys = Text(game, Info + "/Panel/Text").Split('\n');
        var uses = Text(game, Info + "/Panel/Uses").Split('\n');
        // Keys and uses are two labels side by side, matched by line number alone, so a different
        // number of lines would shift uses against their keys.
        Assert.Equal(keys.Length, uses.Length);
        // Each use is on the line under its key.
        Assert.Equal("Answer true (O)", uses[Array.IndexOf(keys, "Left arrow, O, Pad A") + 1]);
        Assert.Equal("Buy time (1 point)", uses[Array.IndexOf(keys, "Space, Pad X") + 1]);

        game.Host.Click(Info + "/Panel/NextButton");
        Assert.Equal("ABOUT", Text(game, Info + "/Panel/Heading"));
        Assert.StartsWith("Version 7.8.9\n+abc123", Text(game, Info + "/Panel/Text"), StringComparison.Ordinal);
        Assert.Contains("OFL 1.1", Text(game, Info + "/Panel/Text"), StringComparison.Ordinal);
        game.Host.Click(Info + "/Panel/NextButton");
        Assert.Equal("LIBRARIES", Text(game, Info + "/Panel/Heading"));
        Assert.False(game.Host.Node(Info + "/Panel/NextButton").ActiveSelf);

        // The page follows the language while open.
        GameLanguage.Of(game.Engine).Choose(Language.Korean);
        Assert.Equal("라이브러리", Text(game, Info + "/Panel/Heading"));
        GameLanguage.Of(game.Engine).Choose(Language.English);

        // On the last page Enter closes it; Escape then closes the setting group, not the title.
        game.Host.PressKey(Key.Enter);
        Assert.False(panel.IsOpen);
        Assert.True(game.Host.Logged("Information panel closed"));

        game.Host.Click("Canvas/SettingGroup/InfoButton");
        // The panel was closed on its last page, yet it opens on the first one again.
        Assert.Equal("HOW TO PLAY", Text(game, Info + "/Panel/Heading"));
        game.Host.PressKey(Key.Escape);
        Assert.False(panel.IsOpen);
        // Escape closed only the panel; the setting group is still out, so its information button
        // can be pressed again at once.
        Assert.False(game.Host.Get<MainMenuController>("Canvas").hidden);
        game.Host.Click("Canvas/SettingGroup/InfoButton");
        game.Host.Click(Info + "/CloseButton");
        Assert.False(panel.IsOpen);
        Assert.False(game.Engine.QuitRequested);
    }
}
