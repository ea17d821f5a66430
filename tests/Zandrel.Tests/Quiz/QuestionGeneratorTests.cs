/*
 * Checks how quiz questions are made: which table a stage uses, whether the shown answer is true,
 * the order of the addends and where a false answer comes from. Each test builds a QuizFixture
 * from a database and a stage, and often a random source, then reads the question made at start or
 * calls MathsProblem for more. QueuedRandom scripts the draws where an exact question is expected,
 * while SeededRandom makes longer runs repeatable. The lists and the current stage are static,
 * hence the "Engine statics" collection.
 */
using Zandrel.Desktop.Services.Equations;
using Zandrel.Engine;
using Zandrel.Quiz;

namespace Zandrel.Tests.Quiz;

[Collection("Engine statics")]
public sealed class QuestionGeneratorTests
{
    /// <summary>
    /// The cases sit on the edges of the ranges 1–10, 11–15, 16–23 and 24–30. The other stages
    /// tried, zero and a negative one included, fall through to the final evaluation, which takes
    /// the first list.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Get Stage Eq of 00", false)]
    [InlineData(10, 0, "Get Stage Eq of 00", false)]
    [InlineData(11, 1, "Get Stage Eq of 01", false)]
    [InlineData(12, 1, "Get Stage Eq of 01", false)]
    [InlineData(15, 1, "Get Stage Eq of 01", false)]
    [InlineData(16, 2, "Get Stage Eq of 02", false)]
    [InlineData(23, 2, "Get Stage Eq of 02", false)]
    [InlineData(24, 3, "Get Stage Eq of 03", false)]
    [InlineData(30, 3, "Get Stage Eq of 03", false)]
    [InlineData(31, 0, "//////Evalutation all of eqs : Stage 31 and 32", true)]
    [InlineData(32, 0, "//////Evalutation all of eqs : Stage 31 and 32", true)]
    [InlineData(0, 0, "//////Evalutation all of eqs : Stage 31 and 32", true)]
    [InlineData(-4, 0, "//////Evalutation all of eqs : Stage 31 and 32", true)]
    public void TheStageChoosesItsTable(int stage, int list, string log, bool final)
    {
        using var quiz = new QuizFixture(FakeEquationDatabase.Distinct(), stage);
        // Same compares references: StageEq is the loaded list itself, not a copy.
        Assert.Same(EqualQuery.AllLists().ElementAt(list), quiz.Maths.StageEq);
        Assert.Equal(final, quiz.Maths.isStageFinalEvaluate);
        Assert.True(quiz.Host.Logged(log));
        Assert.Equal(MathsType.addition, quiz.Maths.mathsType);
    }

    [Fact]
    public void ARaisedStageKeepsTheListTakenAtStart()
    {
        using var quiz = new QuizFixture(FakeEquationDatabase.Distinct(), 3);
        // Stage 12 would select the second table at start, so sums that stay below 100 show the
        // first is still in use.
        QuizFixture.Gm.currentStage = 12;
        for (var i = 0; i < 50; i++)
        {
            quiz.Maths.MathsProblem();
            Assert.InRange(quiz.Maths._eq!.ANS, 1, 99);
        }
        Assert.Same(EqualQuery.listeq_01_00, quiz.Maths.StageEq);
    }

    [Fact]
    public void TrueQuestionsShowTheRowsSumWithTheAddendsInEitherOrder()
    {
        var db = new FakeEquationDatabase(new()
        {
            [EquationTables.Plus1To10] = [FakeEquationDatabase.Row(1, 3, 4, 7), FakeEquationDatabase.Row(2, 5, 5, 10)],
            [EquationTables.Plus11To15] = [FakeEquationDatabase.Row(1, 1, 1, 2), FakeEquationDatabase.Row(2, 1, 2, 3)],
            [EquationTables.Plus16To23] = [FakeEquationDatabase.Row(1, 1, 1, 2), FakeEquationDatabase.Row(2, 1, 2, 3)],
            [EquationTables.Plus24To30] = [FakeEquationDatabase.Row(1, 1, 1, 2), FakeEquationDatabase.Row(2, 1, 2, 3)],
        });
        // truth 0.2 → true; row 0 (3 + 4 = 7); order 0.9 → b first.
        using var quiz = new QuizFixture(db, 1, random: new QueuedRandom().Then(0.1, 0, 0.1, 0.2, 0, 0.9));
        // The queue holds two questions of three draws each: truth, row, order. The one made at
        // start used 0.1, 0, 0.1 and reads 3 + 4 = 7; the next uses 0.2, 0, 0.9 and reads 4 + 3 =
        // 7.
        var m = quiz.Maths;
        Assert.Equal((1, 3f, 4f, 7f), (m.intTrueOrFalse, m.a, m.b, m.answer));
        Assert.Equal(("3", "4", "7", "1"), (m.valueA!.Text, m.valueB!.Text, m.valueAnswer!.Text, m.textTorF!.Text));
        Assert.True(quiz.Host.Logged("true Answer : 7"));
        m.MathsProblem();
        Assert.Equal((1, 4f, 3f, 7f), (m.intTrueOrFalse, m.a, m.b, m.answer));
    }

    /// <summary>
    /// The true sum is 7. Another row's sum is shown as it is unless it is also 7; then it is
    /// halved in whole numbers, 7 / 2 = 3, so that the answer is false after all.
    /// </summary>
    [Theory]
    [InlineData(9, 9f)]
    [InlineData(7, 3f)]
    [InlineData(8, 8f)]
    [InlineData(15, 15f)]
    public void AFalseAnswerIsAnotherRowsSumHalvedWhenItMatches(int otherSum, float shown)
    {
        var tables = new Dictionary<string, List<eq>>();
        foreach (var name in EquationTables.Names)
        {
            tables[name] = [FakeEquationDatabase.Row(1, 3, 4, 7), FakeEquationDatabase.Row(2, otherSum - 1, 1, otherSum)];
        }
        // truth 0.7 → false; row 0; order 0.1; the other row is index 1 (r = 0 → 0 + 1).
        using var quiz = new QuizFixture(new FakeEquationDatabase(tables), 1, random: new QueuedRandom().Then(0.7, 0, 0.1, 0));
        var m = quiz.Maths;
        Assert.Equal((0, shown), (m.intTrueOrFalse, m.answer));
        Assert.Equal("0", m.textTorF!.Text);
        // The log carries the sum before halving: for the case 7 it says 7 while the screen shows
        // 3.
        Assert.True(quiz.Host.Logged("Generating False Answer : " + otherSum));
        Assert.True(quiz.Host.Logged("false Answer : " + otherSum));
    }

    /// <summary>
    /// The results fit a draw from n - 1 values in which those at or above x move up by one. For n
    /// = 5, x = 2, the draws 0, 1, 2, 3 become 0, 1, 3, 4. With x = 7 nothing moves, so index 4 is
    /// not reached.
    /// </summary>
    [Theory]
    [InlineData(5, 2, new[] { 0, 1, 3, 4 })]
    [InlineData(5, 7, new[] { 0, 1, 2, 3 })]
    [InlineData(3, 0, new[] { 1, 2 })]
    [InlineData(3, 2, new[] { 0, 1 })]
    [InlineData(2, 1, new[] { 0 })]
    public void RandomExceptListCoversEveryOtherIndexAndNeverTheExcludedOne(int n, int x, int[] expected)
    {
        var random = new SeededRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            seen.Add(MathsAndAnswerScript.random_except_list(n, x, random));
        }
        // The set has no order of its own, so it is sorted first. Equality then proves both that
        // each expected index came up and that the excluded one did not.
        Assert.Equal(expected, seen.Order());
    }

    [Fact]
    public void TheFinalEvaluationDrawsFromAllFourTables()
    {
        using var quiz = new QuizFixture(FakeEquationDatabase.Distinct(), 31, random: new SeededRandom(11));
        var tablesSeen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            quiz.Maths.MathsProblem();
            // In this fake the hundreds of a sum identify its table: a sum below 100 gives 0, the
            // first table.
            tablesSeen.Add(quiz.Maths._eq!.ANS / 100);
            if (quiz.Maths.intTrueOrFalse == 0)
            {
                // False answers come from the stage's own list, the first table.
                Assert.InRange(quiz.Maths.answer, 0, 99);
            }
        }
        Assert.Equal([0, 1, 2, 3], tablesSeen.Order());
        Assert.Contains(quiz.Host.LogLines, l => l.StartsWith("Get Evaluation Stage EQ list : ", StringComparison.Ordinal));
    }

    [Fact]
    public void WithTheShippedTablesAFalseAnswerIsNeverTheTrueSumAndTruthIsEvenOdds()
    {
        // Stage 16 plays from the third table, here read from the real database file next to the
        // test program.
        using var quiz = new QuizFixture(new SqliteEquationDatabase(Path.Combine(AppContext.BaseDirectory, "assets", ZandrelGame.EquationDatabaseFile)), 16, random: new SeededRandom(5));
        var trues = 0;
        const int Questions = 4000;
        for (var i = 0; i < Questions; i++)
        {
            quiz.Maths.MathsProblem();
            var m = quiz.Maths;
            if (m.intTrueOrFalse == 1)
            {
                trues++;
                Assert.Equal(m._eq!.ANS, (int)m.answer);
                Assert.Equal(m._eq.ANS, (int)(m.a + m.b));
            }
            else
            {
                // A false answer equal to the true sum would have been halved, and half of a
                // positive sum is always a different number.
                Assert.NotEqual(m._eq!.ANS, (int)m.answer);
            }
        }
        // The bounds are 1800 and 2200 out of 4000. Even odds stray by about 32, so the band is
        // wide, and the fixed seed repeats the same count.
        Assert.InRange(trues, Questions * 0.45, Questions * 0.55);
    }

    [Fact]
    public void ASeededRunRepeatsExactly()
    {
        // Each run has its own fixture and a new generator with the same seed. The fixture is
        // disposed before the next run starts, as both use the same static state.
        static string Run()
        {
            using var quiz = new QuizFixture(FakeEquationDatabase.Distinct(40), 1, random: new SeededRandom(99));
            var s = new System.Text.StringBuilder();
            for (var i = 0; i < 30; i++)
            {
                quiz.Maths.MathsProblem();
                s.Append(quiz.Maths.a).Append('+').Append(quiz.Maths.b).Append('=').Append(quiz.Maths.answer).Append(';');
            }
            return s.ToString();
        }
        Assert.Equal(Run(), Run());
    }
}
