/*
 * Plays the play screen in each maths mode and checks the questions, the judging, the log and the
 * handling of damaged tables. Read takes the numbers and the sign from the labels the player sees,
 * and Result works out the true answer on its own, so the game's true-or-false mark is tested
 * against plain arithmetic. Seeded random sources make most runs repeatable, which the counted
 * ranges and the recorded addition log depend on. The damage tests instead give the engine an
 * altered copy of the equation database and look at the errors it reports.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Zandrel.Desktop.Services.Equations;
using Zandrel.Engine;
using Zandrel.Pan;
using Zandrel.Quiz;
using Zandrel.Services.Equations;

namespace Zandrel.Tests.Pan;

/// <summary>
/// The play screen in every mode, as the player sees it: the board shows the operation's sign, every question reads
/// as a sound sum of that operation when it is true and as a near miss when it is false, and the answer buttons
/// judge it. A mix shows all four signs; the addition game's run is the one it always was.
/// </summary>
[Collection("Engine statics")]
public sealed class PanModesTests
{
    /// <summary>
    /// Path prefix of the question's labels. The label named Plus holds the sign of whichever
    /// operation is asked, not only the plus.
    /// </summary>
    private const string Board = "Canvas/Question/";

    /// <summary>
    /// Serves both as test data and as the mix test's lookup from sign to mode, so each sign must
    /// stay unique. The minus is U+2212, not the keyboard hyphen, and the comparisons are exact.
    /// </summary>
    public static TheoryData<MathsType, string> Operations => new()
    {
        { MathsType.addition, "+" },
        { MathsType.subtraction, "\u2212" },
        { MathsType.multiplication, "\u00D7" },
        { MathsType.division, "\u00F7" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EveryQuestionOfAModeReadsAsItsOperation_TrueWhenTheSumHolds(MathsType mode, string sign)
    {
        using var play = PanPlay.TimeAttack(new SeededRandom(11), options: new GameOptions { AdsEnabled = false, Mode = mode });
        Assert.Empty(play.Host.Errors);

        var truths = new List<int>();
        for (var i = 0; i < 120; i++)
        {
            var (a, shownSign, b, answer) = Read(play);
            var what = $"question {i}: {a} {shownSign} {b} = {answer}";
            Assert.Equal(sign, shownSign);
            Assert.True(a >= 0 && b >= 0 && answer >= 0, what + " shows a negative number");
            // Integer division would hide a remainder: 12 ÷ 5 gives 2 in Result, yet it is no
            // whole quotient. Testing b first also avoids dividing by zero.
            if (mode == MathsType.division)
            {
                Assert.True(b != 0 && a % b == 0, what + " has no whole quotient");
            }
            // Works in both directions: a question marked true must hold, and one marked false
            // must not.
            Assert.Equal(PanPlay.Question.intTrueOrFalse == 1, Result(mode, a, b) == answer);
            truths.Add(PanPlay.Question.intTrueOrFalse);
            // Wrong at questions 3, 10, 17 and so on to 115: 17 of the 120, which leaves 103 right
            // answers for the score check below and exercises both verdicts.
            play.Answer(right: i % 7 != 3);
        }

        // Even odds of a true question, and the judging of every tap went on: the run is still playing.
        Assert.InRange(truths.Count(t => t == 1), 40, 80);
        Assert.False(play.Shown(PanPlay.GameOverMenu));
        Assert.True(PanPlay.Gm.hiScore > 100);
        // One verdict for each answer: a lost tap would make the sum smaller than 120, a tap
        // judged twice larger.
        Assert.Equal(120, play.Host.CountLogged("Yes!!") + play.Host.CountLogged("Oh No !!"));
        Assert.Empty(play.Host.Errors);
    }

    [Fact]
    public void AMixShowsAllFourSigns_EachQuestionSoundForItsOwnSign()
    {
        using var play = PanPlay.TimeAttack(new SeededRandom(5), options: new GameOptions { AdsEnabled = false, Mode = MathsType.mix });

        var signs = new Dictionary<string, int>();
        for (var i = 0; i < 200; i++)
        {
            var (a, sign, b, answer) = Read(play);
            signs[sign] = signs.GetValueOrDefault(sign) + 1;
            // Finds the mode by the sign on the board. Single throws, and so fails the test, when
            // the sign is none of the four.
            var mode = Operations.Single(o => (string)o[1] == sign)[0] is MathsType m ? m : MathsType.addition;
            Assert.Equal(mode, PanPlay.Question.questionType);
            Assert.Equal(PanPlay.Question.intTrueOrFalse == 1, Result(mode, a, b) == answer);
            play.Answer(right: true);
        }

        // Ordinal order follows the character codes, which puts U+2212 after the multiplication
        // and division signs.
        Assert.Equal(["+", "\u00D7", "\u00F7", "\u2212"], signs.Keys.Order(StringComparer.Ordinal));
        // 200 questions over four signs average 50 each; the band leaves room for chance.
        Assert.All(signs.Values, n => Assert.InRange(n, 30, 70));
    }

    [Theory]
    [InlineData(MathsType.division)]
    [InlineData(MathsType.mix)]
    public void TheFinalEvaluationOfAModeDrawsFromAllFourOfItsGroups(MathsType mode)
    {
        using var play = PanPlay.Enter(false, 31, new SeededRandom(8), options: new GameOptions { AdsEnabled = false, Mode = mode });
        // Division's groups in both cases, because the loop counts only division questions; in a
        // mix the others are passed over.
        var groups = OperationQuery.Groups(play.Engine, MathsType.division, out _)!;

        var seen = new HashSet<int>();
        for (var i = 0; i < 120; i++)
        {
            if (PanPlay.Question.questionType == MathsType.division)
            {
                var row = PanPlay.Question.operationRow!;
                // Single requires the row to belong to exactly one of the four groups; a row in
                // none or in two fails the test.
                seen.Add(Enumerable.Range(0, 4).Single(g => groups[g].Contains(row)));
            }
            // Wrong answers keep the pan from filling, so the stage goes on; the bar is kept full meanwhile.
            PanPlay.Bar.currentAmount = 1f;
            play.Answer(right: false);
        }

        Assert.Equal([0, 1, 2, 3], seen.Order());
        Assert.True(play.Host.Logged("//////Evalutation all of eqs : Stage 31 and 32"));
    }

    [Theory]
    [InlineData(Key.Left, "button : OButton")]
    [InlineData(Key.X, "button : XButton")]
    [InlineData(Key.PadSouth, "button : OButton")]
    public void TheAnswerKeysAndPadButtonsAnswerInAnyMode(Key key, string pressed)
    {
        using var play = PanPlay.TimeAttack(new SeededRandom(2), options: new GameOptions { AdsEnabled = false, Mode = MathsType.multiplication });
        play.Host.PressKey(key);
        play.Host.Step();

        Assert.True(play.Host.Logged(pressed));
        Assert.Equal(1, play.Host.CountLogged("Yes!!") + play.Host.CountLogged("Oh No !!"));
        Assert.Equal("\u00D7", play.Text(Board + "Plus"));
        // One line for the question the screen opened with and one for the question that followed
        // the answer.
        Assert.Equal(2, play.Host.LogLines.Count(l => l.StartsWith("Get Stage EQ : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void SubtractionAndDivisionKeepTheirOrder_MultiplicationShowsEither()
    {
        foreach (var mode in new[] { MathsType.subtraction, MathsType.division, MathsType.multiplication })
        {
            // Declared inside the loop, so each screen is disposed before the next mode opens and
            // takes over the shared statics.
            using var play = PanPlay.TimeAttack(new SeededRandom(3), options: new GameOptions { AdsEnabled = false, Mode = mode });
            var swapped = 0;
            for (var i = 0; i < 60; i++)
            {
                var row = PanPlay.Question.operationRow!;
                var (a, _, b, _) = Read(play);
                // Counts the questions whose numbers stand in the other order than in their row: a
                // row 3, 8 shown as 8, 3 adds one. A row of two equal numbers cannot be counted.
                swapped += (a, b) == (row.A, row.B) ? 0 : 1;
                // Compares smaller with smaller and larger with larger, so it holds in either
                // order: the numbers shown must be the row's own.
                Assert.Equal((Math.Min(row.A, row.B), Math.Max(row.A, row.B)), (Math.Min(a, b), Math.Max(a, b)));
                play.Answer(right: true);
            }
            if (mode == MathsType.multiplication)
            {
                // An even chance gives about 30 of 60.
                Assert.InRange(swapped, 15, 45);
            }
            else
            {
                Assert.Equal(0, swapped);
            }
        }
    }

    /// <summary>
    /// A seeded addition run (time attack, 80 answers with some wrong, then the bar run out) writes exactly the log
    /// the game wrote before the other modes were added: the loaded tables, every question, judging and game over.
    /// </summary>
    [Fact]
    public void TheAdditionGameLogsTheRunItAlwaysDid()
    {
        // Read from the test's output folder. A change to a log text, to the order of the lines or
        // to the number of random draws makes this comparison fail.
        var expected = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Pan", "Golden", "addition-run-seed-21.log"));
        using var play = PanPlay.TimeAttack(new SeededRandom(21));
        for (var i = 0; i < 80; i++)
        {
            // Wrong at 2, 7, 12 and so on to 77, which is 16 of the 80 answers.
            play.Answer(right: i % 5 != 2);
        }
        play.RunOutTheBar();
        play.Host.Step(5);

        // Lines that name the run's data folder depend on the machine, so they are left out.
        var lines = play.Host.LogLines.Where(l => !l.Contains(play.Host.DataFolder, StringComparison.Ordinal)).ToList();
        Assert.Equal(Timed(expected), Timed(lines));
    }

    /// <summary>The lines of a log but the sign-in's answer, which comes back from another thread in whichever frame it is ready.</summary>
    private static List<string> Timed(IEnumerable<string> log) =>
        [.. log.Where(l => l is not ("Game services: there is no game backend in this run, so nobody is signed in." or "Authentication failed." or "Loggin Failed, Default Image Processing...."))];

    /// <summary>
    /// Each row holds the SQL that does the damage, the mode then played, and the end of the
    /// expected error, or null where the mode must start normally. The same damage appears with
    /// several modes to show which ones it stops: without DIVIDE_16_23 division and the mix fail,
    /// addition and subtraction do not.
    /// </summary>
    public static TheoryData<string, MathsType, string?> Damages => new()
    {
        { "DROP TABLE DIVIDE_16_23", MathsType.division, "table DIVIDE_16_23: the table is missing; division cannot be played." },
        { "DROP TABLE DIVIDE_16_23", MathsType.mix, "table DIVIDE_16_23: the table is missing; division cannot be played." },
        { "DROP TABLE DIVIDE_16_23", MathsType.addition, null },
        { "DROP TABLE DIVIDE_16_23", MathsType.subtraction, null },
        { "UPDATE MINUS_11_15 SET F2 = ANS WHERE N = 4", MathsType.subtraction, "table MINUS_11_15: row 4 has a false answer equal to its result 13; subtraction cannot be played." },
        { "UPDATE MINUS_11_15 SET F2 = ANS WHERE N = 4", MathsType.multiplication, null },
        { "ALTER TABLE TIMES_1_10 DROP COLUMN F3", MathsType.multiplication, "table TIMES_1_10: column F3 is missing; multiplication cannot be played." },
        { "DELETE FROM MINUS_24_30 WHERE N > 1", MathsType.subtraction, "table MINUS_24_30: it holds 1 row(s); subtraction needs at least 2." },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedTableStopsOnlyItsOwnMode_WithOneClearError(string damage, MathsType mode, string? error)
    {
        var folder = TempFolder.Create("zandrel-damaged-tables-");
        try
        {
            var path = Path.Combine(folder, "equations.db");
            // The damage is done to a copy, so the database the other tests use stays whole.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "data", "equations.db"), path);
            // Without pooling, closing the connection releases the file, so that the folder can be
            // deleted afterwards.
            using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = damage;
                command.ExecuteNonQuery();
            }

            // Declared inside the try block, so the screen is disposed before the finally block
            // deletes the folder holding its database.
            using var play = PanPlay.Enter(true, 1, options: new GameOptions { AdsEnabled = false, Mode = mode },
                services: e => e.Services.Set<IEquationDatabase>(new SqliteEquationDatabase(path)));

            if (error is null)
            {
                Assert.Empty(play.Host.Errors);
                Assert.False(play.Shown("Menus/DataErrorPanel"));
                play.Answers(5);
                Assert.Equal(5, play.Host.CountLogged("Yes!!"));
            }
            else
            {
                // The fault is reported twice: once by itself and once behind the "cannot start"
                // prefix. With the prefixed line filtered out, exactly one may remain, and the
                // prefixed line must repeat it word for word.
                var reported = Assert.Single(play.Host.Errors, e => !e.StartsWith("The play screen cannot start: ", StringComparison.Ordinal));
                Assert.EndsWith(error, reported, StringComparison.Ordinal);
                Assert.Contains("The play screen cannot start: " + reported, play.Host.Errors);
                Assert.True(PanUIManager.isWaiting);
                Assert.True(play.Shown("Menus/DataErrorPanel"));
                Assert.Equal("?", play.Text(Board + "ValueAnswer"));
            }
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    /// <summary>
    /// Reads the labels and not the Question object, so the tests judge what the player sees. It
    /// needs numbers on the board: the "?" of a failed start would throw.
    /// </summary>
    private static (int A, string Sign, int B, int Answer) Read(PanPlay play) =>
        (Int(play.Text(Board + "ValueA")), play.Text(Board + "Plus"), Int(play.Text(Board + "ValueB")), Int(play.Text(Board + "ValueAnswer")));

    /// <summary>
    /// NumberStyles.None accepts digits only, so a sign or a space throws a FormatException instead
    /// of passing unnoticed.
    /// </summary>
    private static int Int(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>
    /// The expected answer, independent of the game's tables. A mix would fall through to addition,
    /// so the mix test first resolves the mode from the sign. Division drops the remainder and
    /// throws when b is 0.
    /// </summary>
    private static int Result(MathsType mode, int a, int b) => mode switch
    {
        MathsType.subtraction => a - b,
        MathsType.multiplication => a * b,
        MathsType.division => a / b,
        _ => a + b,
    };
}
