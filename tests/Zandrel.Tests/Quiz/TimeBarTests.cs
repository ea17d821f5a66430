/*
 * Steps a quiz scene frame by frame and checks how the time bar drains, pauses, caps itself and
 * ends the game. Each test clears the static waiting flag before it builds the fixture, because
 * the constructor already runs a frame.
 */
using Zandrel.Pan;

namespace Zandrel.Tests.Quiz;

/// <summary>
/// The waiting flag and the game manager are static, so these tests share a collection, whose tests
/// xUnit runs one after another.
/// </summary>
[Collection("Engine statics")]
public sealed class TimeBarTests
{
    // Frame steps of 1/8 s are exact in binary, so the fill can be compared exactly.
    private static QuizFixture Bar(float speed) => new(FakeEquationDatabase.Distinct(), 1, speed, frameStep: 0.125f);

    [Fact]
    public void TheBarStartsFullTakesTheSpeedAndDrainsByIt()
    {
        PanUIManager.isWaiting = false;
        using var quiz = Bar(0.03125f);
        Assert.True(quiz.Host.Logged("TimeLevel : 0.03125"));
        Assert.Equal(0.03125f, quiz.Bar.timeT);
        var before = quiz.Bar.currentAmount;
        quiz.Host.Step(4);
        // Four frames of 1/8 s make 0.5 s, and 0.5 · 0.03125 is 0.015625.
        Assert.Equal(before - 0.015625f, quiz.Bar.currentAmount);
        Assert.Equal(quiz.Bar.currentAmount, quiz.Bar.fillBar!.Get<Zandrel.Engine.Widgets.ImageView>()!.FillAmount);
    }

    [Fact]
    public void WhilePlayWaitsTheBarStandsStill()
    {
        PanUIManager.isWaiting = false;
        using var quiz = Bar(0.25f);
        PanUIManager.isWaiting = true;
        var before = quiz.Bar.currentAmount;
        // That is 12.5 s, enough to empty a running bar three times at this speed.
        quiz.Host.Step(100);
        Assert.Equal(before, quiz.Bar.currentAmount);
        PanUIManager.isWaiting = false;
    }

    [Fact]
    public void AnOverfullBarIsCappedOnItsNextStep()
    {
        PanUIManager.isWaiting = false;
        using var quiz = Bar(0.03125f);
        quiz.Bar.currentAmount = 1.03f;
        quiz.Host.Step();
        // The cap comes before the drain: 1.03 becomes 1, then loses one frame's share.
        Assert.Equal(1f - (0.03125f * 0.125f), quiz.Bar.currentAmount);
    }

    [Fact]
    public void ABarBelowZeroRaisesTheGameOverOnItsNextStepAndKeepsRaisingIt()
    {
        PanUIManager.isWaiting = false;
        using var quiz = Bar(0.03125f);
        quiz.Bar.currentAmount = 0.01f;
        quiz.Bar.currentAmount += -0.02f;
        // Setting the amount raises nothing by itself; the bar's next step does.
        Assert.False(QuizFixture.Gm.isGameOver);
        quiz.Host.Step();
        Assert.True(QuizFixture.Gm.isGameOver);
        QuizFixture.Gm.isGameOver = false;
        quiz.Host.Step();
        Assert.True(QuizFixture.Gm.isGameOver);
    }

    [Fact]
    public void ARaisedSpeedDoesNotChangeTheDrain()
    {
        PanUIManager.isWaiting = false;
        using var quiz = Bar(0.015625f);
        QuizFixture.Gm.timeForQuestion = 0.5f;
        var before = quiz.Bar.currentAmount;
        quiz.Host.Step(8);
        // One second at the speed taken at the start; the raised 0.5 would have drained half the
        // bar.
        Assert.Equal(before - 0.015625f, quiz.Bar.currentAmount);
    }

    [Fact]
    public void AFullBarLastsOneOverItsSpeed()
    {
        PanUIManager.isWaiting = false;
        using var quiz = Bar(0.25f);
        // The fixture has run the bar's first frame already: 4 s are 32 frames of 1/8 s.
        quiz.Host.Step(30);
        // Each frame takes 1/32, so after 31 frames 1/32 is left, and the next one empties the
        // bar.
        Assert.False(QuizFixture.Gm.isGameOver);
        quiz.Host.Step();
        Assert.True(QuizFixture.Gm.isGameOver);
    }
}
