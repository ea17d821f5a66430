/*
 * Times reading the equation tables and making questions, through the shipped database and the
 * game's own generator. Run first queries the database directly, then builds a small headless
 * scene with a game manager and a MathsAndAnswerScript wired to four labels, and calls
 * MathsProblem in tight loops for each mode. Measure.Run supplies time and allocated bytes, after
 * untimed warm-up rounds for the questions. Run is a lazy iterator: each measurement happens when
 * the caller asks for its figure, and the host lives until the enumeration ends.
 */
using Zandrel.Desktop.Services;
using Zandrel.Desktop.Services.Equations;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Quiz;
using Zandrel.Scenes;
using Zandrel.Services.Equations;

namespace Zandrel.Bench;

/// <summary>Loading the shipped equation database, and making questions in every mode.</summary>
internal static class QuizBench
{
    /// <summary>
    /// Resolved from the program's own folder, so it does not depend on the directory the bench is
    /// started from.
    /// </summary>
    private static string DatabasePath => Path.Combine(AppContext.BaseDirectory, "assets", ZandrelGame.EquationDatabaseFile);

    public static IEnumerable<Figure> Run(int questions)
    {
        // Database load: the four queries through the read-only layer, as the loader runs them.
        var db = new SqliteEquationDatabase(DatabasePath);
        foreach (var q in EquationTables.Queries)
        {
            db.Query(q); // warm-up
        }
        var loads = new List<double>();
        for (var i = 0; i < 20; i++)
        {
            // Measure.Run collects garbage before it starts its clock, so one round's leftovers
            // weigh less on the next.
            var (t, _) = Measure.Run(() =>
            {
                foreach (var q in EquationTables.Queries)
                {
                    db.Query(q);
                }
            });
            loads.Add(t.TotalMilliseconds);
        }
        // With 20 samples the median's rank is 0.5 × 19 = 9.5, so it is the mean of the 10th and
        // 11th fastest loads.
        yield return new Figure("equation database load (4 tables, median of 20)", Measure.Median(loads), "ms", "< 100 ms", Measure.Median(loads) < 100);

        // The other operations' twelve tables, as the modes load them on first need.
        var operationQueries = OperationTables.Operations.SelectMany(OperationTables.NamesOf).Select(EquationTables.QueryFor).ToArray();
        // There is no separate warm-up here: the first round bears any first-use cost, and the
        // median keeps that one slow sample from setting the figure.
        var operationLoads = new List<double>();
        for (var i = 0; i < 20; i++)
        {
            var (t, _) = Measure.Run(() =>
            {
                foreach (var q in operationQueries)
                {
                    db.QueryOperation(q);
                }
            });
            operationLoads.Add(t.TotalMilliseconds);
        }
        yield return new Figure("operation tables load (12 tables, median of 20)", Measure.Median(operationLoads), "ms", "< 100 ms", Measure.Median(operationLoads) < 100);

        using var host = new HeadlessHost(new HeadlessOptions { Seed = 42 });
        // Set before Compose and Register, the same order in which GameRig.Create runs its
        // services callback. The instance is the one already queried above.
        host.Engine.Services.Set<IEquationDatabase>(db);
        DesktopServices.Compose(host.Engine, new GameOptions());
        ZandrelGame.Register(host.Engine, new GameOptions());
        // Assigned inside the scene callback, so it stays null until the scene is built; it is
        // read only after Boot and one step.
        MathsAndAnswerScript? maths = null;
        host.Engine.RegisterScene("BENCH", ctx =>
        {
            ctx.AddRoot(GameManagerNode.Build(ctx.Engine));
            var canvas = ctx.CreateRoot("Canvas");
            maths = canvas.CreateChild("Generator").Add(new MathsAndAnswerScript
            {
                valueA = canvas.CreateChild("A").Add(new TextLabel()),
                valueB = canvas.CreateChild("B").Add(new TextLabel()),
                valueAnswer = canvas.CreateChild("Answer").Add(new TextLabel()),
                textTorF = canvas.CreateChild("TorF").Add(new TextLabel()),
            });
        });
        host.Engine.Boot("BENCH");
        host.Step();
        var m = maths!;
        // Untimed, so that compiling the code and first-use work fall outside the measured loop.
        for (var i = 0; i < 10_000; i++)
        {
            m.MathsProblem();
        }
        var (elapsed, allocated) = Measure.Run(() =>
        {
            for (var i = 0; i < questions; i++)
            {
                m.MathsProblem();
            }
        });
        yield return new Figure($"questions made ({questions:N0})", questions / elapsed.TotalSeconds, "per s");
        // Counts only what the calling thread allocated. The cast keeps fractions: 1,500,000 bytes
        // over 1,000,000 questions is 1.5, where whole-number division would give 1.
        yield return new Figure("bytes allocated per question (labels and log lines)", allocated / (double)questions, "B");

        // The other modes beside addition's figure: the same generator asked for each operation and for a mix.
        foreach (var mode in new[] { MathsType.subtraction, MathsType.multiplication, MathsType.division, MathsType.mix })
        {
            // Set before the warm-up, so tables that a mode loads on first need are read there and
            // not in the timed loop.
            m.mathsType = mode;
            for (var i = 0; i < 10_000; i++)
            {
                m.MathsProblem();
            }
            var (t, bytes) = Measure.Run(() =>
            {
                for (var i = 0; i < questions; i++)
                {
                    m.MathsProblem();
                }
            });
            yield return new Figure($"questions made, {mode} ({questions:N0})", questions / t.TotalSeconds, "per s");
            yield return new Figure($"bytes allocated per question, {mode}", bytes / (double)questions, "B");
        }
        m.mathsType = MathsType.addition;
    }
}
