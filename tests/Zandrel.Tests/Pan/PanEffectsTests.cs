/*
 * Triggers the star effects by answers, clicks or direct calls, finds the spawned nodes by their
 * tag and moves time forward to watch them appear, change and be removed. Lifetimes and delays
 * come from PanEffectTemplates, so the checks move with those values.
 */
using Zandrel.Effects;
using Zandrel.Engine;
using Zandrel.Pan;

namespace Zandrel.Tests.Pan;

/// <summary>The star effects of the play screen: one of a kind at a time, and each ends by itself.</summary>
[Collection("Engine statics")]
public sealed class PanEffectsTests
{
    private static int Count(PanPlay play, string tag) => play.Engine.FindNodesWithTag(tag).Length;

    public static TheoryData<string, float> Kinds() => new()
    {
        { PanEffectTemplates.ComboTag, PanEffectTemplates.ComboLifetime },
        { PanEffectTemplates.DanceTag, PanEffectTemplates.DanceLifetime },
    };

    /// <summary>
    /// Time stops 0.1 seconds before the end of the lifetime and then 0.1 seconds after it, which
    /// pins the removal to that span.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void ARightAnswerLeavesOneEffectOfEachKindThatEndsByItself(string tag, float lifetime)
    {
        using var play = PanPlay.TimeAttack();
        play.Answer(right: true);
        Assert.Equal(1, Count(play, tag));
        var effect = play.Engine.FindNodesWithTag(tag)[0];
        // The effect is a root node, so it is placed by its own sort order and not by a parent's.
        Assert.Null(effect.Parent);
        Assert.True(effect.SortOrder > 0, "effects draw over the play screen");
        play.Host.Advance(lifetime - 0.1f);
        Assert.Equal(1, Count(play, tag));
        play.Host.Advance(0.2f);
        Assert.Equal(0, Count(play, tag));
        Assert.True(effect.IsRemoved);
    }

    /// <summary>
    /// Covers both ways to repeat an effect: two answers in a row, and two plays with no step
    /// between them.
    /// </summary>
    [Fact]
    public void TwoPlaysInARowLeaveOneComboEffect()
    {
        using var play = PanPlay.TimeAttack();
        play.Answers(2);
        Assert.Equal(1, Count(play, PanEffectTemplates.ComboTag));
        var combo = play.Host.Get<qevVfxComboController>("Canvas/Vfx/VfxCombo");
        combo.PlayStarFX();
        combo.PlayStarFX();
        play.Host.Step();
        Assert.Equal(1, Count(play, PanEffectTemplates.ComboTag));
    }

    /// <summary>
    /// The stars start switched off and light in turn: just after one StarDelay the first is lit
    /// and the second is not, and half a second later the run has ended.
    /// </summary>
    [Fact]
    public void TheDanceStarsLightTheirFirstStar()
    {
        using var play = PanPlay.TimeAttack();
        play.Answer(right: true);
        var stars = play.Engine.FindNodesWithTag(PanEffectTemplates.DanceTag)[0].Get<starFxController>()!;
        Assert.Equal(1, stars.ea);
        Assert.All(stars.starFX, s => Assert.False(s.ActiveSelf));
        play.Host.Advance(PanEffectTemplates.StarDelay + 0.05f);
        Assert.True(stars.starFX[0].ActiveSelf);
        Assert.False(stars.starFX[1].ActiveSelf);
        play.Host.Advance(0.5f);
        Assert.True(stars.isEnd);
    }

    [Fact]
    public void TheTimeButtonsEffectRisesAndFades()
    {
        using var play = PanPlay.TimeAttack();
        play.Host.Click(PanPlay.Center);
        var effect = play.Engine.FindNodesWithTag(PanEffectTemplates.TimeTag).Single();
        var y = effect.LocalPosition.Y;
        play.Host.Advance(PanEffectTemplates.TimeLifetime * 0.5f);
        Assert.True(effect.LocalPosition.Y > y);
        // Now at 0.5 + 0.45 = 0.95 of the lifetime, late enough for the flash to be faint but
        // early enough for the node to exist.
        play.Host.Advance(PanEffectTemplates.TimeLifetime * 0.45f);
        var flash = effect.Find("Flash")!.Get<Engine.Widgets.ImageView>()!;
        Assert.InRange(flash.Color.A, 0.01f, 0.5f);
        play.Host.Advance(0.2f);
        Assert.True(effect.IsRemoved);
    }

    [Fact]
    public void AnEffectPopsInAndItsBurstFliesOut()
    {
        using var play = PanPlay.TimeAttack();
        play.Answer(right: true);
        var effect = play.Engine.FindNodesWithTag(PanEffectTemplates.DanceTag)[0];
        var spark = effect.Find(EffectLifetime.BurstNodeName + "/Spark0")!;
        // The length of the local position is the spark's distance from the burst's centre, so
        // growth means flying outwards in whatever direction it takes.
        var start = spark.LocalPosition.Length();
        // Read before more time passes, while the effect is still growing to its full scale of 1.
        Assert.True(effect.LocalScale.X < 1f);
        play.Host.Advance(0.5f);
        Assert.Equal(1f, effect.LocalScale.X, 3);
        Assert.True(spark.LocalPosition.Length() > start + 50f);
    }
}
