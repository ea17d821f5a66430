/*
 * Drives the play screen in the headless host and checks its visible reactions through node
 * positions, widget state, animation histories and log lines. Most tests start a PanPlay, tap or
 * advance time, then read the result back; two theories call static helpers of the screen without
 * a host. Tests move the clock themselves, so delays can be checked to a fraction of a second. The
 * game managers are static, so the class joins the "Engine statics" collection, whose classes
 * xunit does not run in parallel, and a play is disposed before the next one starts.
 */
using System.Globalization;
using System.Numerics;
using Zandrel.Effects;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Pan;
using Zandrel.Texts;

namespace Zandrel.Tests.Pan;

/// <summary>The play screen's visible reactions: dances, cloud, wrong mark, hit counter, score, idle flip, debug label.</summary>
[Collection("Engine statics")]
public sealed class PanPresentationTests
{
    /// <summary>
    /// Reads the dance numbers out of the log in the order they were played. The number is the last
    /// character of the line, turned into an int by subtracting '0', so '2' gives 2; this holds for
    /// single digits only.
    /// </summary>
    private static int[] Dances(PanPlay play) =>
        [.. play.Host.LogLines.Where(l => l.StartsWith("vfx :VfxDance", StringComparison.Ordinal)).Select(l => l[^1] - '0')];

    [Fact]
    public void TheFirstDanceOfAScreenIsNeverTheThird()
    {
        // One screen could avoid dance 2 by luck, so twelve seeds each get a screen of their own.
        // The using inside the loop closes one screen before the next replaces the static
        // managers.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var play = PanPlay.TimeAttack(new ScriptedRandom(seed));
            play.Answer(right: true);
            Assert.InRange(Dances(play)[0], 0, 1);
        }
    }

    [Fact]
    public void NoDanceFollowsItselfAndOnlyTheDanceOnScreenPlays()
    {
        using var play = PanPlay.TimeAttack();
        play.Answers(25);
        var dances = Dances(play);
        // One dance per right answer: the count shows that no line is missing before neighbours
        // are compared.
        Assert.Equal(25, dances.Length);
        for (var i = 1; i < dances.Length; i++)
        {
            Assert.NotEqual(dances[i - 1], dances[i]);
        }
        // The third dance is kept out of the first draw only, so it has to turn up among the later
        // ones.
        Assert.Contains(2, dances);
        var current = play.Pui.upperSequenceId;
        Assert.Equal(dances[^1], current);
        for (var d = 0; d < 3; d++)
        {
            Assert.Equal(d == current, play.Shown("Canvas/Dances/Dance" + d));
            var player = play.Host.Get<Playback>("Canvas/DancePlayers/DancePlayer" + d);
            Assert.Equal(d == current, player.isPlaying);
            if (d != current)
            {
                // A dance that is off the screen is rewound as well as stopped, with its delta and
                // index at 0.
                Assert.Equal((0f, 0), (player.delta, player.index));
            }
        }
    }

    /// <summary>
    /// The draw picks from the n indices with x left out: n = 3, x = 0 leaves 1 and 2, so a draw of
    /// 0 gives 1 and a draw of 1 gives 2. An x outside the range, as in the last case, removes
    /// nothing, and the draw of 3 stays 3.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, 1)]
    [InlineData(3, 0, 1, 2)]
    [InlineData(3, 2, 0, 0)]
    [InlineData(3, 2, 1, 1)]
    [InlineData(3, 1, 1, 2)]
    [InlineData(5, 7, 3, 3)]
    public void RandomExceptListSkipsTheGivenIndex(int n, int x, int drawn, int expected)
    {
        var random = new ScriptedRandom().Integers(drawn);
        Assert.Equal(expected, PanUIManager.random_except_list(n, x, random));
    }

    [Fact]
    public void NoCloudBeforeStageThirtyOne()
    {
        // Stage 30 is the last one without a cloud; nine answers stop one short of the tenth egg,
        // which would clear the stage.
        using var play = PanPlay.StagePlay(30);
        play.Answers(9);
        Assert.DoesNotContain(play.Host.LogLines, l => l.StartsWith("Cloud :", StringComparison.Ordinal));
    }

    [Fact]
    public void FromStageThirtyOneEveryEggShowsOrHidesTheCloud()
    {
        using var play = PanPlay.StagePlay(31);
        var cloud = play.Host.Node("Overlay/cloud");
        Assert.Equal(new Vector3(0, 500, 0), cloud.LocalPosition);
        var seen = new HashSet<string>();
        for (var i = 0; i < 9; i++)
        {
            play.Answer(right: true);
            var line = play.Host.LogLines.Last(l => l.StartsWith("Cloud :", StringComparison.Ordinal));
            seen.Add(line);
            var player = play.Host.Get<Playback>("Overlay/cloud/Puff");
            if (line == "Cloud :1")
            {
                // The shown place is compared in world space, the hidden one in local space.
                Assert.Equal(PanUIManager.CloudShownWorld, cloud.Position);
                Assert.True(player.isPlaying);
            }
            else
            {
                Assert.Equal("Cloud :0", line);
                Assert.Equal(PanUIManager.CloudHidden, cloud.LocalPosition);
                Assert.False(player.isPlaying);
            }
            Assert.Equal("cloudani", play.Host.Get<AnimationPlayer>("Overlay/cloud").CurrentState);
        }
        // Nine lines for nine answers show that each search above found a fresh line; two distinct
        // lines show that both branches ran.
        Assert.Equal(9, play.Host.LogLines.Count(l => l.StartsWith("Cloud :", StringComparison.Ordinal)));
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void TheWrongMarkStaysOneSecondFromTheFirstOfTwoWrongAnswers()
    {
        using var play = PanPlay.TimeAttack();
        var mark = play.Host.Node("Overlay/WrongX");
        Assert.Equal(PanUIManager.WrongXHidden, mark.LocalPosition);
        play.Answer(right: false);
        Assert.Equal(PanUIManager.WrongXShown, mark.LocalPosition);
        play.Host.Advance(0.5f);
        play.Answer(right: false);
        play.Host.Advance(0.4f);
        // About 0.9 s after the first wrong answer the mark still stands. The next advance takes
        // it past 1 s, where it goes although the second answer is only about 0.55 s old. The last
        // advance passes the time at which a second countdown would have ended.
        Assert.Equal(PanUIManager.WrongXShown, mark.LocalPosition);
        play.Host.Advance(0.15f);
        Assert.Equal(PanUIManager.WrongXHidden, mark.LocalPosition);
        play.Host.Advance(0.6f);
        Assert.Equal(PanUIManager.WrongXHidden, mark.LocalPosition);
        Assert.Equal(2, play.Host.CountLogged("callWrongX"));
    }

    [Theory]
    [InlineData(Language.English, "×5 combo", "×1 combo")]
    [InlineData(Language.Korean, "5 콤보", "1 콤보")]
    public void TheHitCounterShowsTheRunAsACombo(Language language, string afterFive, string afterRestart)
    {
        using var play = PanPlay.TimeAttack();
        // The language changes after the screen has started, so the counter must follow the choice
        // at run time.
        GameLanguage.Of(play.Engine).Choose(language);
        var anim = play.Host.Get<AnimationPlayer>("Overlay/HitText");
        // One CountPlus is already there before any answer, which is why five answers make six
        // below.
        Assert.Equal("CountPlus", anim.History[0]);
        Assert.Equal("", play.Text("Overlay/HitText/Text"));
        play.Answers(5);
        Assert.Equal(afterFive, play.Text("Overlay/HitText/Text"));
        Assert.Equal(6, anim.History.Count(s => s == "CountPlus"));
        Assert.Equal(5, play.Host.CountLogged("PlayStarFXCombo"));
        // A wrong answer ends the run, so the next right one counts from 1 and not on to 6.
        play.Answer(right: false);
        play.Answer(right: true);
        Assert.Equal(afterRestart, play.Text("Overlay/HitText/Text"));
    }

    [Fact]
    public void TheScoreRestartsItsAnimationAndShowsTheRunsScore()
    {
        using var play = PanPlay.TimeAttack();
        var anim = play.Host.Get<AnimationPlayer>("Canvas/Hud/ScoreBadge/ScoreValue");
        // The score is put straight into the game state, without any answer. The second history
        // entry and a state time of 0 show that the same animation started over.
        PanPlay.Gm.hiScore = 41;
        play.Pui.setCurrentHiScore();
        Assert.Equal(["pointanimation", "pointanimation"], anim.History);
        Assert.Equal(0f, anim.StateTime);
        Assert.Equal("41", play.Text("Canvas/Hud/ScoreBadge/ScoreValue"));
    }

    [Fact]
    public void TheIdleAnimationFlipsAtTheStartAndEveryTwoSecondsEvenAfterTheGameOver()
    {
        using var play = PanPlay.TimeAttack();
        var sparkles = play.Host.Node("Canvas/Idle/IdleSparkles");
        Assert.False(sparkles.ActiveSelf);
        Assert.False(play.Host.Node("Canvas/Idle/IdleFun").ActiveSelf);
        Assert.False(play.Host.Get<Playback>("Canvas/Idle/IdleFun/FunChick").isPlaying);
        play.Host.Advance(2.01f);
        Assert.True(sparkles.ActiveSelf);
        play.RunOutTheBar();
        var state = sparkles.ActiveSelf;
        // Two seconds hold one flip wherever the cycle stood, so the state must be the opposite of
        // the one just noted; an even number of flips would look like none.
        play.Host.Advance(2f);
        Assert.NotEqual(state, sparkles.ActiveSelf);
    }

    [Fact]
    public void TheNextStageMenuSlidesInWhenAControlAsks()
    {
        using var play = PanPlay.TimeAttack();
        play.Pui.callNextStageAnmation();
        Assert.Equal("SlideIn", play.Host.Get<AnimationPlayer>(PanPlay.NextStageMenu).CurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTruthOfTheQuestionShowsOnlyWithTheDebugOverlay(bool debug)
    {
        using var play = PanPlay.TimeAttack(options: new GameOptions { Debug = debug });
        var label = "Canvas/Question/Debug/Shown";
        Assert.Equal(debug, play.Shown(label));
        // The text is filled in with the overlay off too; only its visibility depends on the
        // option.
        Assert.Equal(PanPlay.Question.intTrueOrFalse.ToString(CultureInfo.InvariantCulture), play.Text(label + "/TextTorF"));
        play.Answers(3);
        Assert.Equal(PanPlay.Question.intTrueOrFalse.ToString(CultureInfo.InvariantCulture), play.Text(label + "/TextTorF"));
        // With the overlay on, F3 hides it and a second press brings it back; with it off, neither
        // press shows it.
        play.Host.PressKey(Key.F3);
        Assert.False(play.Shown(label));
        play.Host.PressKey(Key.F3);
        Assert.Equal(debug, play.Shown(label));
    }

    /// <summary>
    /// A fill below 0 keeps the red of an almost empty bar.
    /// </summary>
    [Theory]
    [InlineData(1.0f, "#4CC35B")]
    [InlineData(0.5f, "#4CC35B")]
    [InlineData(0.25f, "#FFC93C")]
    [InlineData(0.1f, "#E8453C")]
    [InlineData(-0.2f, "#E8453C")]
    public void TheBarTurnsFromGreenToYellowToRed(float fill, string colour)
    {
        Assert.Equal(Rgba.Hex(colour), TimeBarColour.ColourFor(fill));
    }

    [Fact]
    public void TheBarsFillShowsWhatIsLeftInItsColour()
    {
        using var play = PanPlay.TimeAttack();
        var fill = play.Host.Get<ImageView>("Canvas/TimeBar/Fill");
        PanPlay.Bar.currentAmount = 0.3f;
        play.Host.Step(2);
        // The bar may move during the two frames, so the fill is compared with its present amount,
        // not with 0.3.
        Assert.Equal(PanPlay.Bar.currentAmount, fill.FillAmount);
        Assert.Equal(TimeBarColour.ColourFor(fill.FillAmount), fill.Color);
        var yellowish = fill.Color;
        // Rules out the other two colours: the green #4CC35B has less red than blue (76 against
        // 91), and the red #E8453C has a green part of only 69/255, about 0.27.
        Assert.True(yellowish.R > yellowish.B && yellowish.G > 0.6f);
    }
}
