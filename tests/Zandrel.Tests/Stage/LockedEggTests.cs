/*
 * Drives the stage select screen in a headless game started from a hand-written save, and checks
 * what locked eggs do when tapped or entered, how the padlocks, badges and hint toast are laid
 * out, and what the legend is. StageSelect makes the game; the hi stage it saves decides the
 * locks, since stages up to one past it are open. The tests then tap by screen position or press
 * keys, and read the result from node states, the log and the static GameManager.singleton. That
 * static is why the class belongs to the "Engine statics" collection, whose tests do not run in
 * parallel with each other.
 */
using System.Numerics;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Stage;
using Zandrel.Texts;

namespace Zandrel.Tests.Stage;

/// <summary>
/// What the stage select screen says about its locked eggs: the padlock and the number both show, a tap or Enter on
/// a locked egg shakes it and names the stage that opens it, and the legend of stage groups is a caption, not tabs.
/// </summary>
[Collection("Engine statics")]
public sealed class LockedEggTests
{
    /// <summary>
    /// The toast's image sits on this node and its words on the child "Text"; both have to be back
    /// at full alpha when the hint is shown again.
    /// </summary>
    private const string Hint = "Canvas/LockHint";

    /// <summary>
    /// With a hi stage of 1, stages 1 and 2 are open and 3 is the first locked one. The caller
    /// disposes the harness.
    /// </summary>
    private static GameHarness StageSelect(int hiStage, Language language = Language.English)
    {
        var game = new GameHarness(services: e => e.Services.Set(new GameLanguage(language)));
        // The save path comes from the harness, so it is constructed first, but the file must be
        // there before Start for the game to begin from it.
        File.WriteAllBytes(game.SavePath, SaveFileFormat.Encode(new GameData(0, true, false, hiStage)));
        game.Start(ZandrelGame.StageScene);
        game.Host.Step();
        return game;
    }

    private static string Egg(int stage) => "Canvas/Eggs/" + StageScene.EggName(stage);

    /// <summary>
    /// Goes by screen point and not by node, so whichever node takes the pointer at the egg's
    /// middle gets the tap.
    /// </summary>
    private static void TapMiddleOf(GameHarness game, string path)
    {
        var rect = game.Host.Node(path).ScreenRect;
        game.Host.Tap(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
    }

    /// <summary>
    /// The toast's node can be found even while it is hidden, so its active state is what tells
    /// whether the player sees it.
    /// </summary>
    private static bool HintShown(GameHarness game) => game.Host.Node(Hint).ActiveInHierarchy;

    private static string HintText(GameHarness game) => game.Host.Get<TextLabel>(Hint + "/Text").Text;

    /// <summary>Nothing of a stage started: still this screen, the game state as it was, no egg's pop.</summary>
    private static void AssertNoStageStarted(GameHarness game, int stageBefore)
    {
        Assert.Equal(ZandrelGame.StageScene, game.Engine.ActiveSceneName);
        Assert.Equal(stageBefore, GameManager.singleton!.currentStage);
        // This line is logged when an open stage does start, as the Enter on stage 1 further down
        // shows.
        Assert.DoesNotContain(game.Host.LogLines, l => l.StartsWith("Stage Name : ", StringComparison.Ordinal));
        Assert.Equal(0, game.Host.Audio.CountPlays("pop"));
    }

    /// <summary>
    /// Each row gives the saved hi stage, the egg tapped, the language and the hint. The hint names
    /// the stage just before the tapped one, not the next one the player has to clear: with a hi
    /// stage of 1, egg 32 answers with 31. A hi stage of -1 opens stages up to 0, which leaves even
    /// stage 1 locked.
    /// </summary>
    public static TheoryData<int, int, Language, string> LockedTaps => new()
    {
        { 1, 3, Language.English, "Clear stage 2 first" },
        { 1, 32, Language.English, "Clear stage 31 first" },
        { 3, 5, Language.English, "Clear stage 4 first" },
        { 3, 5, Language.Korean, "먼저 4단계를 클리어하세요" },
        { 30, 32, Language.Korean, "먼저 31단계를 클리어하세요" },
        // Only a damaged save leaves stage 1 shut; there is no stage before it to name.
        { -1, 1, Language.English, "This stage is locked" },
    };

    [Theory]
    [MemberData(nameof(LockedTaps))]
    public void ATapOnALockedEggShakesItAndNamesTheStageThatOpensIt(int hiStage, int tapped, Language language, string hint)
    {
        using var game = StageSelect(hiStage, language);
        var stageBefore = GameManager.singleton!.currentStage;
        // Taken before the tap, so that the resting place can be compared once the shake is over.
        var home = game.Host.Node(Egg(tapped)).LocalPosition;
        Assert.False(HintShown(game));

        TapMiddleOf(game, Egg(tapped));

        Assert.True(HintShown(game));
        Assert.Equal(hint, HintText(game));
        Assert.True(game.Host.Logged("Stage locked : " + tapped));
        Assert.Equal(StageEggLook.ShakeState, game.Host.Get<AnimationPlayer>(Egg(tapped)).CurrentState);
        AssertNoStageStarted(game, stageBefore);
        AssertHintHidesNoEgg(game);

        // It fades away by itself and the egg comes to rest where it was.
        for (var frames = 0; HintShown(game) && frames < 600; frames++)
        {
            game.Host.Step();
        }
        // The wait gives up after 600 frames, so a hint that never goes away fails here and does
        // not hang the test.
        Assert.False(HintShown(game));
        // The shake has to be finished by the time the hint is gone, and must leave the egg
        // exactly where it was, with no drift.
        Assert.Equal(home, game.Host.Node(Egg(tapped)).LocalPosition);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void ALaterTapShowsTheHintAfreshForTheOtherEgg()
    {
        using var game = StageSelect(1);
        TapMiddleOf(game, Egg(3));
        var toast = game.Host.Get<ImageView>(Hint);
        for (var frames = 0; toast.Color.A == 1f && frames < 600; frames++)
        {
            game.Host.Step();
        }
        // The wait ends when the fade begins or after 600 frames; asking for both shown and partly
        // faded rules out a hint that never fades as well as one that is already gone.
        Assert.True(HintShown(game) && toast.Color.A < 1f, "The hint did not start to fade.");

        TapMiddleOf(game, Egg(17));
        Assert.Equal("Clear stage 16 first", HintText(game));
        AssertHintHidesNoEgg(game);
        // The second tap falls in the middle of the fade, so image and text must both return to
        // full alpha; otherwise the new hint would show half faded.
        Assert.Equal(1f, toast.Color.A);
        Assert.Equal(1f, game.Host.Get<TextLabel>(Hint + "/Text").Color.A);
    }

    [Fact]
    public void TheArrowsMoveTheRingAndEnterOnALockedEggOnlyShowsTheHint()
    {
        using var game = StageSelect(1);
        var ring = game.Host.Node("Canvas/Focus");
        Assert.False(ring.ActiveInHierarchy);
        var cursor = game.Host.Get<StageEggCursor>("Canvas");
        // The cursor starts on the newest open stage, the hi stage of 1 plus one, while the ring
        // stays hidden until the first key.
        Assert.Equal(2, cursor.Stage);

        // Up from the top row stays; down goes a row down the page; right goes on to the next stage.
        game.Host.PressKey(Key.Up);
        Assert.Equal(2, cursor.Stage);
        Assert.True(ring.ActiveInHierarchy);
        game.Host.PressKey(Key.Down);
        game.Host.PressKey(Key.Right);
        // A row is four stages: down from 2 goes to 6, then right to 7. Later, up from 7 gives 3
        // and two lefts give 1.
        Assert.Equal(7, cursor.Stage);
        var egg = game.Host.Node(Egg(7)).Position;
        // Only x and y are compared, so the ring is free to lie at another depth than the egg.
        Assert.Equal(new Vector2(egg.X, egg.Y), new Vector2(ring.Position.X, ring.Position.Y));

        game.Host.PressKey(Key.Enter);
        Assert.True(HintShown(game));
        Assert.Equal("Clear stage 6 first", HintText(game));
        AssertNoStageStarted(game, GameManager.singleton!.currentStage);

        game.Host.PressKey(Key.Up);
        game.Host.PressKey(Key.Left);
        game.Host.PressKey(Key.Left);
        Assert.Equal(1, cursor.Stage);
        // Left on the first stage stays there; it does not wrap round to the last.
        game.Host.PressKey(Key.Left);
        Assert.Equal(1, cursor.Stage);
        // The same key that only showed a hint on stage 7 starts a stage here, so the lock alone
        // makes the difference.
        game.Host.PressKey(Key.Enter);
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        Assert.True(game.Host.Logged("Stage Name : " + StageScene.EggName(1)));
    }

    /// <summary>
    /// A hi stage of 1 locks everything from 3 on, while 31 opens everything up to 32, so the
    /// layout is checked with padlocks showing and with them hidden.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(31)]
    public void ThePadlockAndTheNumberNeverCoverEachOther(int hiStage)
    {
        using var game = StageSelect(hiStage);
        for (var stage = 1; stage <= StageScene.StageCount; stage++)
        {
            var egg = game.Host.Node(Egg(stage));
            var padlock = game.Host.Node(Egg(stage) + "/Lock/Padlock");
            var badge = game.Host.Node(Egg(stage) + "/Badge");
            Assert.Equal(stage > hiStage + 1, padlock.ActiveInHierarchy);
            // The rectangles are compared for open eggs too, where the padlock is hidden.
            Assert.False(Overlap(padlock.ScreenRect, badge.ScreenRect), $"Stage {stage}: padlock {padlock.ScreenRect}, badge {badge.ScreenRect}");
            Assert.True(Inside(padlock.ScreenRect, egg.ScreenRect), $"Stage {stage}: padlock {padlock.ScreenRect}, egg {egg.ScreenRect}");
            Assert.NotNull(padlock.Require<ImageView>().Sprite);
            Assert.Equal(stage.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.Get<TextLabel>(Egg(stage) + "/Badge/Number").Text);
        }
    }

    /// <summary>The toast lies on the screen and over no egg, nest, badge or star: the player still sees them all.</summary>
    private static void AssertHintHidesNoEgg(GameHarness game)
    {
        var toast = game.Host.Node(Hint).ScreenRect;
        Assert.True(toast.X >= 0 && toast.Y >= 0 && toast.X + toast.Width <= Zandrel.Scenes.Ui.ScreenWidth && toast.Y + toast.Height <= Zandrel.Scenes.Ui.ScreenHeight, $"toast {toast}");
        // Yields a node and then everything under it, so stars and badges nested inside an egg are
        // tested as well as the egg itself.
        static IEnumerable<SceneNode> AndBelow(SceneNode node) => node.Children.SelectMany(AndBelow).Prepend(node);
        foreach (var part in game.Host.Node("Canvas/Eggs").Children.Concat(game.Host.Node("Canvas/Nests").Children).SelectMany(AndBelow))
        {
            // Hidden parts may lie under the toast, since the player could not see them anyway.
            Assert.False(part.ActiveInHierarchy && Overlap(toast, part.ScreenRect), $"The toast {toast} hides {part.Name} {part.ScreenRect}.");
        }
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: one ending at x = 10 and
    /// another starting at 10 are apart.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Inclusive, unlike Overlap: an inner rectangle flush with the outer edge still counts as
    /// inside.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    [Theory]
    [InlineData(Language.English, new[] { "1-10", "11-15", "16-23", "24-30", "FINAL" })]
    [InlineData(Language.Korean, new[] { "1-10", "11-15", "16-23", "24-30", "최종" })]
    public void TheStageGroupsAreACaptionInTheColoursOfTheBadges(Language language, string[] captions)
    {
        using var game = StageSelect(32, language);
        var entries = game.Host.Node("Canvas/Legend").Children;
        Assert.Equal(captions, entries.Select(e => e.Find("Caption")!.Require<TextLabel>().Text));

        // Each swatch is the badge of the first stage of its group, and of none of the other groups.
        int[] firstStages = [1, 11, 16, 24, 31];
        // Null when the badge has no sprite, which the count of distinct names below would expose.
        string? Badge(int stage) => game.Host.Get<ImageView>(Egg(stage) + "/Badge").Sprite?.Texture.Name;
        Assert.Equal(firstStages.Select(Badge), entries.Select(e => e.Find("Swatch")!.Require<ImageView>().Sprite?.Texture.Name));
        // Without this, the comparison above would also pass if all the badges and swatches shared
        // one picture or had none.
        Assert.Equal(5, firstStages.Select(Badge).Distinct().Count());

        // A tap on any of them changes nothing: no button there, no stage, no hint.
        foreach (var entry in entries)
        {
            // Looks through the whole entry, so a button on the swatch or the caption is found
            // too.
            Assert.DoesNotContain(entry.SelfAndDescendants(), n => n.Get<ButtonView>() is not null);
            TapMiddleOf(game, entry.Path);
        }
        AssertNoStageStarted(game, GameManager.singleton!.currentStage);
        Assert.False(HintShown(game));
    }

    [Fact]
    public void TheOnlyControlsAreTheEggsTheirLocksAndBack()
    {
        using var game = StageSelect(5);
        var buttons = game.Host.Node("Canvas").SelfAndDescendants().Where(n => n.Get<ButtonView>() is not null).Select(n => n.Name).ToList();
        // A lock button is expected on every egg, including the six that a hi stage of 5 leaves
        // open.
        var expected = Enumerable.Range(1, StageScene.StageCount).SelectMany(s => new[] { StageScene.EggName(s), "Lock" }).Append("BackButton");
        // Both lists are sorted because the order in the tree does not matter; repeated names stay
        // in, so a missing or extra lock still fails.
        Assert.Equal(expected.Order(StringComparer.Ordinal), buttons.Order(StringComparer.Ordinal));
    }
}
