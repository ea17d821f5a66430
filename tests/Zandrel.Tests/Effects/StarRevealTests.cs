/*
 * Steps a star reveal through time on a test stage and checks which stars are lit and what its
 * counters hold. Reveal boots a stage with one star node and hands back its controller; a test
 * then steps the stage or presses a key and reads the controller again. Delays are counted in
 * whole steps. One test reads the static slot that holds the newest controller, so the class
 * belongs to the collection whose tests run one at a time.
 */
using Zandrel.Effects;
using Zandrel.Engine;

namespace Zandrel.Tests.Effects;

/// <summary>The star reveal: one star per delay, the end one delay after the last star, and the down-arrow reset.</summary>
[Collection("Engine statics")]
public sealed class StarRevealTests : IDisposable
{
    private const int Steps = EffectsStage.StepsPerSecond;
    private readonly EffectsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private starFxController Reveal(int stars, int ea, float delay)
    {
        _stage.Boot(stage => stage.AddChild(StarFxTemplates.Build("Fx", "Effects", stars, ea, delay)));
        return _stage.Host.Node("Stage/Fx").Require<starFxController>();
    }

    /// <summary>
    /// The lit count is ea held between 0 and the number of stars: 5 with two stars lights 2, and
    /// -1 lights none.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0.5f, 1)]
    [InlineData(3, 0, 0.5f, 0)]
    [InlineData(3, 3, 0.25f, 3)]
    [InlineData(2, 5, 0.25f, 2)]
    [InlineData(2, -1, 0.25f, 0)]
    public void StarKLightsAfterKDelays_AndLightingEndsOneDelayAfterTheLast(int stars, int ea, float delay, int lit)
    {
        var reveal = Reveal(stars, ea, delay);
        var perDelay = (int)(delay * Steps);
        // With ea 1 and a delay of 0.5, star 0 lights after one delay and isEnd comes after two.
        var end = (lit + 1) * perDelay;

        // The loop runs one delay past the end, so an extra star or an end that is taken back
        // would show.
        for (var n = 1; n <= end + perDelay; n++)
        {
            _stage.Step();
            var shown = Math.Min(lit, n / perDelay);
            var pattern = new string('1', shown) + new string('0', stars - shown);
            // At the end the count of lit stars goes back to 0 while the stars stay lit.
            Assert.Equal((pattern, n >= end, n >= end ? 0 : shown), (StarFxTemplates.Lit(reveal), reveal.isEnd, reveal.currentEa));
        }
        Assert.Equal(ea, reveal.ea);
        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void TheRevealHidesItsStarsWhenItStarts()
    {
        var reveal = Reveal(stars: 3, ea: 2, delay: 0.5f);
        Assert.Equal("111", StarFxTemplates.Lit(reveal));

        _stage.Step();

        Assert.Equal("000", StarFxTemplates.Lit(reveal));
        Assert.Equal((0, false, 0.5f - (1f / Steps)), (reveal.currentEa, reveal.isEnd, reveal.currentDelay));
    }

    /// <summary>
    /// After 40 steps one star is lit and the reveal still runs; 200 steps lie past its end at step
    /// 96, so the reset is tried in both states.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(200)]
    public void TheDownArrow_StartsTheLightingOver(int stepsBefore)
    {
        var reveal = Reveal(stars: 3, ea: 2, delay: 0.25f);
        _stage.Step(stepsBefore);
        Assert.NotEqual("000", StarFxTemplates.Lit(reveal));

        _stage.Host.PressKey(Key.Down);

        Assert.Equal(("000", 0, false, 0.25f, 2), (StarFxTemplates.Lit(reveal), reveal.currentEa, reveal.isEnd, reveal.currentDelay, reveal.ea));
        // 32 steps make up the delay of 0.25, so the first star must stay dark through step 31.
        _stage.Step(31);
        Assert.Equal("000", StarFxTemplates.Lit(reveal));
        _stage.Step();
        Assert.Equal("100", StarFxTemplates.Lit(reveal));
    }

    [Fact]
    public void OtherKeys_DoNotReset()
    {
        var reveal = Reveal(stars: 3, ea: 2, delay: 0.25f);
        _stage.Step(40);

        _stage.Host.PressKey(Key.Up);

        Assert.Equal("100", StarFxTemplates.Lit(reveal));
    }

    [Fact]
    public void TheNewestRevealIsRegistered()
    {
        var reveal = Reveal(stars: 1, ea: 1, delay: 0.25f);
        Assert.Same(reveal, starFxController.myStarFxController);

        var later = _stage.Engine.SpawnNode(StarFxTemplates.Effect("Later", "Effects", stars: 1)).Require<starFxController>();

        Assert.Same(later, starFxController.myStarFxController);
    }
}
