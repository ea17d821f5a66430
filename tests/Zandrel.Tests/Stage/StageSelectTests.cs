/*
 * Checks the stage select screen: which eggs open for a saved hi stage, how they look and are laid
 * out, and where a press on one leads. Most tests call StageSelect, which prepares the save file
 * and starts the game on that screen. They then act through game.Host with clicks, taps, keys and
 * frame steps, and read back the active scene, the log, the sounds and the GameManager singleton.
 * Ad tests pass a services callback that installs a scripted ad service, so the test itself
 * decides the result and how many frames it takes.
 */
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Stage;
using Zandrel.Services.Ads;

namespace Zandrel.Tests.Stage;

/// <summary>
/// xUnit runs the classes of one collection one after another, so two games never compete for
/// static state such as GameManager.singleton.
/// </summary>
[Collection("Engine statics")]
public sealed class StageSelectTests
{
    private const string Eggs = "Canvas/Eggs";

    /// <summary>The stage select screen on a save file holding <paramref name="hiStage"/> (none: a first start).</summary>
    private static GameHarness StageSelect(int? hiStage, Action<GameEngine>? services = null)
    {
        // The harness is built but not started here, because its SavePath is needed before the
        // game runs.
        var game = new GameHarness(services: services);
        if (hiStage is { } h)
        {
            // The hi stage must be on disk before Start. With null no file is written, which is
            // how a test gets a first start.
            File.WriteAllBytes(game.SavePath, SaveFileFormat.Encode(new GameData(0, true, false, h)));
        }
        return game.Start(ZandrelGame.StageScene);
    }

    /// <summary>
    /// Looked up at each use instead of being cached, so it gives the manager that is current at
    /// that moment. Use it only once a game has started.
    /// </summary>
    private static GameManager Gm => GameManager.singleton!;

    private static string Egg(int stage) => Eggs + "/" + StageScene.EggName(stage);

    /// <summary>
    /// Takes the third piece of the name between underscores, so a name shaped like a_b_12 gives
    /// 12. An egg name with fewer pieces or no number there makes the test throw.
    /// </summary>
    private static int StageOf(SceneNode egg) => int.Parse(egg.Name.Split('_')[2], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads an egg's state from its picture's alpha and its button together, and fails the test if
    /// the two disagree, so callers get a plain true or false.
    /// </summary>
    private static bool LooksOpen(GameHarness game, int stage)
    {
        var egg = game.Host.Node(Egg(stage));
        var locked = game.Host.Node(Egg(stage) + "/Lock");
        var open = egg.Require<ImageView>().Color.A == 1f && egg.Require<ButtonView>().Interactable;
        var closed = egg.Require<ImageView>().Color.A == 0f && !egg.Require<ButtonView>().Interactable;
        // Both flags are false for a mixed state, such as a visible picture whose button can't be
        // pressed.
        Assert.True(open || closed, $"Stage {stage} is half open.");
        // The locked egg with its padlock over the see-through one is what a closed egg shows.
        Assert.Equal(!open, locked.ActiveInHierarchy);
        return open;
    }

    /// <summary>
    /// Each row is a saved hi stage and the number of eggs it opens: one more than the hi stage,
    /// kept within 0 to 32. So 5 opens 6, 40 would give 41 but stops at 32, and -7 would give -6
    /// but stops at 0.
    /// </summary>
    public static TheoryData<int, int> Openings => new()
    {
        { 1, 2 },
        { 0, 1 },
        { 5, 6 },
        { 30, 31 },
        { 31, 32 },
        { 32, 32 },
        { 40, 32 },
        { -1, 0 },
        { -7, 0 },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void EggsOpenFromStageOneUpToOneAboveTheHiStage(int savedHiStage, int openCount)
    {
        using var game = StageSelect(savedHiStage);
        // Goes through all the stages, so an egg open beyond the count fails as surely as one
        // wrongly closed.
        for (var stage = 1; stage <= StageScene.StageCount; stage++)
        {
            Assert.Equal(stage <= openCount, LooksOpen(game, stage));
        }
        var opened = game.Host.LogLines.Where(l => l.StartsWith("Go Name :", StringComparison.Ordinal));
        // Compares whole sequences: one line for each open egg, in rising stage order. For an open
        // count of 0 the expected range is empty, so a single such line would fail.
        Assert.Equal(Enumerable.Range(1, openCount).Select(s => "Go Name :" + StageScene.EggName(s)), opened);
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// Without a save the game acts as if the hi stage were 1. Children run from stage 32 down, so
    /// indexes 30 and 31 are stages 2 and 1, the same two eggs that a saved 1 opens.
    /// </summary>
    [Fact]
    public void AFirstStartLogsHiStageOneAndOpensTheLastTwoChildren()
    {
        using var game = StageSelect(hiStage: null);
        Assert.True(game.Host.Logged("First Time"));
        Assert.True(game.Host.Logged("Hi Stage : 1"));
        var eggs = game.Host.Node(Eggs);
        var open = eggs.Children.Select((egg, i) => (egg, i)).Where(e => e.egg.Require<ButtonView>().Interactable).Select(e => e.i);
        Assert.Equal([30, 31], open);
    }

    [Fact]
    public void TheEggsRunFromStageThirtyTwoToStageOneAndReadLikeAPage()
    {
        using var game = StageSelect(32);
        var eggs = game.Host.Node(Eggs).Children;
        Assert.Equal(32, eggs.Count);
        for (var i = 0; i < eggs.Count; i++)
        {
            // Child index i holds stage 32 - i: index 0 is stage 32 and index 31 is stage 1.
            Assert.Equal(32 - i, StageOf(eggs[i]));
            // The button shows its tints on the egg's own picture, and the egg shows its number.
            Assert.Same(eggs[i].Require<ImageView>(), eggs[i].Require<ButtonView>().TargetImage);
            Assert.Equal((32 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), eggs[i].Find("Badge/Number")!.Require<TextLabel>().Text);
        }
        // Top to bottom, then left to right: stages 1 to 32.
        var reading = eggs.OrderByDescending(e => MathF.Round(e.Position.Y)).ThenBy(e => e.Position.X).Select(StageOf);
        // Position.Y is sorted in descending order because it grows upwards, unlike ScreenRect.Y.
        // Rounding gives the eggs of one row the same Y, so that X alone decides their order.
        Assert.Equal(Enumerable.Range(1, 32), reading);
        // Four distinct X values mean four columns, hence eight rows for 32 eggs.
        Assert.Equal(4, eggs.Select(e => MathF.Round(e.Position.X)).Distinct().Count());
    }

    [Fact]
    public void NoControlSitsInTheBannerStrip()
    {
        using var game = StageSelect(32);
        // Get gives null for nodes without a button, and OfType drops those.
        var buttons = game.Host.Node("Canvas").SelfAndDescendants().Select(n => n.Get<ButtonView>()).OfType<ButtonView>().ToList();
        // The 32 eggs and at least two other controls must be found, so the loop below can't pass
        // on an empty or half-built screen.
        Assert.True(buttons.Count >= 34);
        foreach (var b in buttons)
        {
            // Screen Y grows downwards, so Y plus height is the lower edge, which may touch the
            // strip but not enter it.
            Assert.True(b.Node.ScreenRect.Y + b.Node.ScreenRect.Height <= Ui.ScreenHeight - StageScene.BannerReserve, b.Node.Name);
        }
    }

    [Fact]
    public void TheRowsOfEggsFillTheBoardDownToTheBannerStrip_EachRowsStarsClearOfTheEggsBelow()
    {
        using var game = StageSelect(32);
        game.Host.Step();
        // An empty part gives the rectangle of the egg itself, and "/Stars" that of its child
        // node.
        RectF Rect(int stage, string part) => game.Host.Node(Egg(stage) + part).ScreenRect;
        // The bound leaves out the last row, which has no eggs below it. With four columns the
        // last pair compared is stage 28 against stage 32.
        for (var stage = 1; stage + StageScene.Columns <= StageScene.StageCount; stage++)
        {
            var stars = Rect(stage, "/Stars");
            var below = Rect(stage + StageScene.Columns, "");
            Assert.True(stars.Bottom <= below.Y, $"The stars of stage {stage} ({stars}) run into the egg of stage {stage + StageScene.Columns} ({below}).");
        }
        // The last row's stars end above the banner's strip, leaving no empty band of board under them.
        var lastRow = Rect(StageScene.StageCount, "/Stars").Bottom;
        var strip = Ui.ScreenHeight - StageScene.BannerReserve;
        Assert.InRange(strip - lastRow, 0f, 80f);
    }

    [Fact]
    public void TheModeChipIsNotDrawnLikeAnEntryOfTheGroupLegend()
    {
        // Builds its own harness because StageSelect has no parameter for game options, and the
        // mode has to be set before the start.
        using var game = new GameHarness(game: new GameOptions { AdsEnabled = false, Mode = Zandrel.Quiz.MathsType.subtraction }).Start(ZandrelGame.StageScene);
        game.Host.Step(2);
        var chip = game.Host.Node("Canvas/" + ModeChip.NodeName);
        Assert.True(chip.ActiveInHierarchy);
        var legend = game.Host.Node("Canvas/Legend").Children.Select(g => g.Find("Swatch")!.Require<ImageView>().Sprite?.Texture.Name).ToArray();
        // Fixing the count keeps the next check from passing merely because no legend entry was
        // found.
        Assert.Equal(5, legend.Length);
        Assert.DoesNotContain(chip.Require<ImageView>().Sprite?.Texture.Name, legend);
        // Its text reads on it, in the mode's colour family rather than the legend's white on a coloured pill.
        var label = game.Host.Get<TextLabel>("Canvas/" + ModeChip.NodeName + "/" + ModeChip.LabelName);
        Assert.True(Zandrel.Online.RowColours.ContrastRatio(label.Color, chip.Require<ImageView>().Color) >= Zandrel.Online.RowColours.MinimumContrast);
    }

    [Fact]
    public void ClearedStagesShineAndTheNextStageWobbles()
    {
        // A hi stage of 5 gives all the looks at once: 1 to 4 are cleared, 5 is open but not yet
        // cleared, 6 is newly opened and wobbles, and 7 onwards are closed.
        using var game = StageSelect(5);
        game.Host.Step();
        string? Picture(int stage) => game.Host.Get<ImageView>(Egg(stage)).Sprite?.Texture.Name;
        string? Wobble(int stage) => game.Host.Get<Zandrel.Engine.Animation.AnimationPlayer>(Egg(stage)).CurrentState;
        Assert.All(Enumerable.Range(1, 4), s => Assert.Equal("textures/stage/egg_cleared", Picture(s)));
        Assert.Equal("textures/stage/egg_open", Picture(5));
        Assert.Equal("textures/stage/egg_open", Picture(6));
        Assert.Equal(StageEggLook.WobbleState, Wobble(6));
        Assert.All(Enumerable.Range(1, 32).Where(s => s != 6), s => Assert.Null(Wobble(s)));
        // Closed eggs show the grey badge, open ones the colour of their stage group.
        string? Badge(int stage) => game.Host.Get<ImageView>(Egg(stage) + "/Badge").Sprite?.Texture.Name;
        Assert.Equal("textures/ui/pill_green", Badge(6));
        // Stage 7 is the first closed egg, so this pair of neighbours checks the border between
        // coloured and grey badges.
        Assert.Equal("textures/ui/pill_grey", Badge(7));
    }

    /// <summary>
    /// Stage, expected timeForQuestion and expected log line. Stages 1 and 5 start without asking
    /// for an ad, while from 6 on the game asks and finds none ready. The speeds are powers of two,
    /// which a float holds exactly (1f / 256 is 0.00390625), so the test can compare them for
    /// equality.
    /// </summary>
    public static TheoryData<int, float, string> StagePicks => new()
    {
        { 1, 1f / 256, "Loading Pan without Ads" },
        { 5, 1f / 256, "Loading Pan without Ads" },
        { 6, 1f / 256, "Short Ad is NOT YET Ready, Just Go" },
        { 12, 1f / 128, "Short Ad is NOT YET Ready, Just Go" },
        { 16, 1f / 64, "Short Ad is NOT YET Ready, Just Go" },
        { 30, 1f / 32, "Short Ad is NOT YET Ready, Just Go" },
        { 32, 1f / 32, "Short Ad is NOT YET Ready, Just Go" },
    };

    /// <summary>With no ad ready (ads off) every open egg starts its stage at once, as stage play.</summary>
    [Theory]
    [MemberData(nameof(StagePicks))]
    public void AnOpenEggStartsItsStageAtItsSpeed(int stage, float speed, string line)
    {
        using var game = StageSelect(32, e => e.Services.Set<Zandrel.Services.Ads.IVideoAdService>(new Zandrel.Services.Ads.NoAdService(e)));
        // Set to true first, so that finding it false after the click proves that picking an egg
        // turns time attack off.
        Gm.istimeAttack = true;
        game.Host.Click(Egg(stage));
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        Assert.Equal((stage, speed, false), (Gm.currentStage, Gm.timeForQuestion, Gm.istimeAttack));
        Assert.True(game.Host.Logged("Stage Name : " + StageScene.EggName(stage)));
        Assert.True(game.Host.Logged("Stage Level : " + stage));
        Assert.True(game.Host.Logged("TimeForQuestion : " + speed.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(game.Host.Logged(line));
        Assert.Equal(1, game.Host.Audio.CountPlays("pop"));
    }

    [Fact]
    public void ClosedEggsDoNothingWhenClickedOrTapped()
    {
        // Hi stage 1 opens eggs 1 and 2, which makes 3 the nearest closed egg and 32 the farthest.
        using var game = StageSelect(1);
        // A marker that neither egg 3 nor egg 32 would set, so it stays 9 only if both presses are
        // ignored.
        Gm.currentStage = 9;
        game.Host.Click(Egg(3));
        var rect = game.Host.Node(Egg(32)).ScreenRect;
        // Tap takes screen coordinates where Click takes a node path, so aim at the middle of the
        // egg: X plus half the width, Y plus half the height.
        game.Host.Tap(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        Assert.Equal(9, Gm.currentStage);
        Assert.DoesNotContain(game.Host.LogLines, l => l.StartsWith("Stage Name : ", StringComparison.Ordinal));
        Assert.Equal(0, game.Host.Audio.CountPlays("pop"));
    }

    [Fact]
    public void TappingAnOpenEggOnScreenStartsIt()
    {
        using var game = StageSelect(1);
        var rect = game.Host.Node(Egg(2)).ScreenRect;
        game.Host.Tap(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        Assert.Equal(2, Gm.currentStage);
    }

    /// <summary>
    /// Result, expected log line and whether the play screen follows. A skipped short ad still lets
    /// the player go on, but a failed one does not. The value 42 stands for a result outside the
    /// listed ones: it must leave the player on stage select, and its null line means no message is
    /// checked.
    /// </summary>
    public static TheoryData<ShowResult, string?, bool> ShortAdResults => new()
    {
        { ShowResult.Finished, "The ad was successfully shown.", true },
        { ShowResult.Skipped, "The ad was skipped before reaching the end, Loading Pan Scene", true },
        { ShowResult.Failed, "The ad failed to be shown.", false },
        { (ShowResult)42, null, false },
    };

    [Theory]
    [MemberData(nameof(ShortAdResults))]
    public void FromStageSixTheVideoAdComesFirst(ShowResult result, string? line, bool playScreen)
    {
        // Filled in by the services callback while StageSelect runs, so it may be used only after
        // the next statement.
        ScriptedAdService ads = null!;
        using var game = StageSelect(32, e => ads = ScriptedAdService.Install(e, AdPlacements.Video, AdPlacements.RewardedVideo));
        ads.Result = result;
        ads.DelayFrames = 3;
        game.Host.Click(Egg(6));
        Assert.True(game.Host.Logged("Short Ad is Ready"));
        // Both placements are ready, yet only the short video may be shown for an egg.
        Assert.Equal([AdPlacements.Video], ads.Shown);
        // The choice is already stored while the ad is still pending, so the play screen finds it
        // when the result arrives.
        Assert.Equal((6, 1f / 256, false), (Gm.currentStage, Gm.timeForQuestion, Gm.istimeAttack));
        // With a delay of 3 frames, two steps leave the ad pending and the third delivers its
        // result.
        game.Host.Step(2);
        Assert.Equal(1, ads.Pending);
        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        game.Host.Step();
        Assert.Equal(0, ads.Pending);
        if (line is not null)
        {
            Assert.True(game.Host.Logged(line));
        }
        Assert.Equal(result == ShowResult.Failed, game.Host.Errors.Contains("The ad failed to be shown."));
        Assert.Equal(playScreen ? ZandrelGame.PanScene : ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        Assert.False(game.Host.Logged("Loading Pan without Ads"));
    }

    [Fact]
    public void AfterAFailedAdAnotherEggMayBeChosen()
    {
        ScriptedAdService ads = null!;
        using var game = StageSelect(32, e => ads = ScriptedAdService.Install(e, AdPlacements.Video));
        ads.Result = ShowResult.Failed;
        game.Host.Click(Egg(20));
        game.Host.Step();
        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        ads.Result = ShowResult.Finished;
        game.Host.Click(Egg(7));
        game.Host.Step();
        Assert.Equal([AdPlacements.Video, AdPlacements.Video], ads.Shown);
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        // The second pick must replace stage 20, stored by the first click before its ad failed.
        Assert.Equal((7, 1f / 256), (Gm.currentStage, Gm.timeForQuestion));
    }

    [Fact]
    public void QuickPressesPopOverlapping()
    {
        ScriptedAdService ads = null!;
        using var game = StageSelect(32, e => ads = ScriptedAdService.Install(e, AdPlacements.Video));
        ads.Result = ShowResult.Failed;
        // The long delay keeps the first ad from reporting before the second egg is pressed.
        ads.DelayFrames = 30;
        game.Host.Click(Egg(8));
        game.Host.Click(Egg(9));
        // Counts the clips sounding at this moment, so two entries mean that the second press did
        // not cut off the first pop.
        Assert.Equal(2, game.Host.Audio.PlayingClips.Count(c => c == "pop"));
    }

    [Fact]
    public void AnAdResultAfterLeavingTheScreenIsIgnored()
    {
        ScriptedAdService ads = null!;
        using var game = StageSelect(32, e => ads = ScriptedAdService.Install(e, AdPlacements.Video));
        ads.DelayFrames = 5;
        game.Host.Click(Egg(10));
        // Leaves the screen while the ad, with its delay of 5 frames, is still pending.
        game.Host.PressKey(Key.Escape);
        Assert.Equal(ZandrelGame.TitleScene, game.Engine.ActiveSceneName);
        // Six steps are more than the delay, so the result does arrive, but with the title up it
        // must neither log nor change the scene.
        game.Host.Step(6);
        Assert.Equal(0, ads.Pending);
        Assert.Equal(ZandrelGame.TitleScene, game.Engine.ActiveSceneName);
        Assert.False(game.Host.Logged("The ad was successfully shown."));
    }

    /// <summary>
    /// Unlike the short ad, a skipped rewarded video does not lead on to the play screen.
    /// </summary>
    public static TheoryData<ShowResult, string, bool> RewardedResults => new()
    {
        { ShowResult.Finished, "The ad was successfully shown.", true },
        { ShowResult.Skipped, "The ad was skipped before reaching the end.", false },
        { ShowResult.Failed, "The ad failed to be shown.", false },
    };

    [Theory]
    [MemberData(nameof(RewardedResults))]
    public void TheRewardedVideoLeadsToThePlayScreenOnlyWhenWatched(ShowResult result, string line, bool playScreen)
    {
        ScriptedAdService ads = null!;
        using var game = StageSelect(5, e => ads = ScriptedAdService.Install(e, AdPlacements.RewardedVideo));
        ads.Result = result;
        ads.DelayFrames = 2;
        // No egg is clicked in this test, so the stage is set by hand, and it must still be 4 when
        // the ad is over.
        Gm.currentStage = 4;
        game.Host.Get<StageManager>("Canvas").ShowRewardedAd();
        Assert.True(game.Host.Logged("Ad is Ready"));
        Assert.Equal([AdPlacements.RewardedVideo], ads.Shown);
        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        game.Host.Step(2);
        Assert.True(game.Host.Logged(line));
        Assert.Equal(result == ShowResult.Failed, game.Host.Errors.Contains(line));
        Assert.Equal(playScreen ? ZandrelGame.PanScene : ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        Assert.Equal(4, Gm.currentStage);
    }

    [Fact]
    public void WithNoRewardedVideoReadyNothingHappens()
    {
        ScriptedAdService ads = null!;
        // Only the short video is installed, which makes the rewarded placement the one that is
        // not ready.
        using var game = StageSelect(5, e => ads = ScriptedAdService.Install(e, AdPlacements.Video));
        game.Host.Get<StageManager>("Canvas").ShowRewardedAd();
        game.Host.Step(3);
        Assert.True(game.Host.Logged("Ad is NOT YET Ready"));
        Assert.Empty(ads.Shown);
        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
    }

    [Fact]
    public void EscapeAndTheBackButtonReturnToTheTitle()
    {
        using var game = StageSelect(3);
        game.Host.PressKey(Key.Escape);
        Assert.Equal(ZandrelGame.TitleScene, game.Engine.ActiveSceneName);

        // The first game has already gone to the title, so the back button needs a new one. Both
        // are disposed when the method ends, the later one first.
        using var again = StageSelect(3);
        again.Host.Click("Canvas/BackButton");
        Assert.Equal(ZandrelGame.TitleScene, again.Engine.ActiveSceneName);
        Assert.Equal(1, again.Host.Audio.CountPlays("click"));
    }

    /// <summary>
    /// The expected stage is one above the hi stage, capped at the last: 12 gives 13, and 32 stays
    /// 32.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(12, 13)]
    [InlineData(32, 32)]
    public void EnterStartsTheHighestOpenStage(int hiStage, int expected)
    {
        using var game = StageSelect(hiStage);
        game.Host.PressKey(Key.Enter);
        Assert.True(game.Host.Logged("Stage Name : " + StageScene.EggName(expected)));
        Assert.Equal(expected, Gm.currentStage);
    }

    [Fact]
    public void EnterWithNoEggOpenDoesNothing()
    {
        // A saved hi stage of -1 opens no eggs, so Enter has nothing to start.
        using var game = StageSelect(-1);
        game.Host.PressKey(Key.Enter);
        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        Assert.DoesNotContain(game.Host.LogLines, l => l.StartsWith("Stage Name : ", StringComparison.Ordinal));
    }
}
