using Zandrel.Core;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Pan;
using Zandrel.Quiz;
using Zandrel.Texts;

namespace Zandrel.Tests.Texts;

/// <summary>
/// A player switches the screens to Korean on the title, plays time attack into a game over, looks at the stage
/// select screen and switches back to English: every screen's words follow the choice, in the screens that are up
/// and in the ones built after it.
/// </summary>
[Collection("Engine statics")]
public sealed class LanguageStoryTests
{
    private const string GameOverMenu = "Menus/" + PanSceneMenus.GameOverMenuName;

    [Fact]
    public void TheScreensFollowThePlayersLanguageAndComeBackToEnglish()
    {
        using var game = new GameHarness(new HeadlessOptions { Seed = 3 }).Start();
        var host = game.Host;
        string Text(string path) => host.Get<TextLabel>(path).Text;
        var language = GameLanguage.Of(game.Engine);
        host.Step(5);

        Assert.Equal(("PLAY", "RANKING"), (Text("Canvas/PlayButton/Label"), Text("Canvas/LeaderboardButton/Label")));
        Assert.Equal(Zandrel.Title.TitleTexts.HintLine1.English, Text("Canvas/Hint"));
        Assert.EndsWith("logo.png", host.Get<ImageView>("Canvas/Logo").Sprite!.Texture.FilePath, StringComparison.Ordinal);

        // The switch shows at once on the title that is up: its labels, the ranking panel and the logo's ribbon.
        language.Choose(Language.Korean);
        Assert.Equal(("시작", "랭킹"), (Text("Canvas/PlayButton/Label"), Text("Canvas/LeaderboardButton/Label")));
        Assert.Equal("랭킹", Text("Leaderboard/ListViewPanel/Title"));
        Assert.Equal("순위", Text("Leaderboard/ListViewPanel/RankCaption"));
        Assert.EndsWith("logo_ko.png", host.Get<ImageView>("Canvas/Logo").Sprite!.Texture.FilePath, StringComparison.Ordinal);

        host.Click("Canvas/PlayButton");
        Assert.Equal(("모드 선택", "덧셈", "아직 기록 없음"),
            (Text("Dialogs/ModeSelect/Panel/Heading"), Text("Dialogs/ModeSelect/Panel/Play_addition/Label"), Text("Dialogs/ModeSelect/Panel/Best_addition")));
        host.Click("Dialogs/ModeSelect/Panel/Play_addition");
        host.Step(3);
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        Assert.Equal(("점수", "스테이지"), (Text("Canvas/Hud/ScoreBadge/ScoreCaption"), Text("Canvas/Hud/StageBadge/StageCaption")));
        host.Click("Canvas/Hud/" + PanScene.PauseButtonName);
        host.Step();
        Assert.Equal("일시 정지", Text("Menus/SettingPanel/Panel/Title"));
        Assert.Equal("음악 켜짐", Text("Menus/SettingPanel/Panel/MusicButton/Label"));
        host.Click("Menus/SettingPanel/Panel/MusicButton");
        host.Step();
        Assert.Equal("음악 꺼짐", Text("Menus/SettingPanel/Panel/MusicButton/Label"));
        host.Click("Menus/SettingPanel/Panel/" + PanSceneMenus.ResumeButtonName);
        host.Step(30);

        TimerBarController.instance!.currentAmount = 0f;
        for (var i = 0; i < 10 && !host.Logged("====GAME OVER===="); i++)
        {
            host.Step();
        }
        Assert.True(host.Node(GameOverMenu).ActiveInHierarchy);
        Assert.Equal(("게임 오버", "다시 하기", "최고 점수"),
            (Text(GameOverMenu + "/Panel/Title"), Text(GameOverMenu + "/Panel/RetryButton/Label"), Text(GameOverMenu + "/Panel/" + PanSceneMenus.BestCaptionName)));
        // Log lines are the same in every language.
        Assert.True(host.Logged("====GAME OVER===="));

        host.Click(GameOverMenu + "/Panel/" + PanSceneMenus.StageButtonName);
        host.Step(3);
        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        Assert.Equal("스테이지 선택", Text("Canvas/Title"));
        Assert.Equal("최종", Text("Canvas/Legend/Group_FINAL/Caption"));
        Assert.Equal("1-10", Text("Canvas/Legend/Group_1-10/Caption"));

        language.Choose(Language.English);
        Assert.Equal("SELECT STAGE", Text("Canvas/Title"));
        Assert.Equal("FINAL", Text("Canvas/Legend/Group_FINAL/Caption"));
        Assert.Equal("RANKING", Text("Leaderboard/ListViewPanel/Title"));
        Assert.True(GameManager.singleton!.istimeAttack);
    }
}
