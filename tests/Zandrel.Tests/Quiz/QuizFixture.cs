/*
 * Lets quiz tests run the game's scene without a window, with questions and random draws chosen by
 * the test. Building a QuizFixture composes the game around the given database, registers a small
 * scene, boots it and steps one frame, so the nodes are started when the constructor returns. The
 * scene callback fills in the generator and the bar, which tests then read while stepping the
 * host. The game state is reached through a static singleton, so fixtures must not overlap.
 */
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Quiz;
using Zandrel.Scenes;
using Zandrel.Services.Equations;

namespace Zandrel.Tests.Quiz;

/// <summary>An equation database in memory: each table returns the rows it is given.</summary>
internal sealed class FakeEquationDatabase(Dictionary<string, List<eq>> tables, Dictionary<string, List<OperationRow>>? operations = null) : IEquationDatabase
{
    public string FilePath => "memory.db";

    public List<OperationRow> QueryOperation(string sql)
    {
        // The table name is whatever follows the fixed prefix: "SELECT * FROM T" gives "T". A
        // query shorter than the prefix throws.
        var table = sql["SELECT * FROM ".Length..];
        // Without an operations dictionary every table counts as missing. The returned list is
        // new, but its row objects are the stored ones.
        return operations is not null && operations.TryGetValue(table, out var rows)
            ? [.. rows]
            : throw new EquationDataException(FilePath, table, "the table is missing");
    }

    public List<eq> Query(string sql)
    {
        var table = sql["SELECT * FROM ".Length..];
        // Rows are copied one by one, so a caller that changes them leaves the stored table as it
        // was.
        return tables.TryGetValue(table, out var rows)
            ? rows.Select(r => new eq { N = r.N, A = r.A, B = r.B, ANS = r.ANS }).ToList()
            : throw new EquationDataException(FilePath, table, "the table is missing");
    }

    public static eq Row(int n, int a, int b, int ans) => new() { N = n, A = a, B = b, ANS = ans };

    /// <summary>Four tables whose rows tell them apart: table t holds sums 100·t + row.</summary>
    public static FakeEquationDatabase Distinct(int rowsPerTable = 5)
    {
        var tables = new Dictionary<string, List<eq>>();
        for (var t = 0; t < 4; t++)
        {
            // Row 3 of table 2 is 203 + 0 = 203. Sums stay distinct between tables up to 100 rows
            // each; with 101, table 0 would reach the 101 that opens table 1.
            tables[EquationTables.Names[t]] = Enumerable.Range(1, rowsPerTable)
                .Select(i => Row(i, (100 * t) + i, 0, (100 * t) + i)).ToList();
        }
        return new FakeEquationDatabase(tables);
    }
}

/// <summary>Random draws scripted by the test; when the script runs out, a seeded source takes over.</summary>
internal sealed class QueuedRandom(int seed = 7) : IRandomSource
{
    private readonly SeededRandom _fallback = new(seed);
    /// <summary>
    /// All three draw methods take from this one queue, so values must be queued in the order the
    /// game draws them, whatever the type.
    /// </summary>
    private readonly Queue<double> _values = new();

    public QueuedRandom Then(params double[] values)
    {
        foreach (var v in values)
        {
            _values.Enqueue(v);
        }
        return this;
    }

    /// <summary>
    /// The cast cuts off the fraction (2.9 gives 2), and a scripted value is not checked against
    /// the bounds.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        _values.TryDequeue(out var v) ? (int)v : _fallback.Range(minInclusive, maxExclusive);

    public float Value() => _values.TryDequeue(out var v) ? (float)v : _fallback.Value();

    public float Range(float minInclusive, float maxInclusive) =>
        _values.TryDequeue(out var v) ? (float)v : _fallback.Range(minInclusive, maxInclusive);
}

/// <summary>
/// A small quiz scene: the game state, the equation loader, the question generator with its labels and the time
/// bar, at a given stage and speed.
/// </summary>
internal sealed class QuizFixture : IDisposable
{
    public const string Scene = "QUIZ";

    public QuizFixture(IEquationDatabase db, int stage = 1, float speed = 0.03125f, IRandomSource? random = null, float frameStep = 0.125f)
    {
        Host = new HeadlessHost(new HeadlessOptions { Random = random, FrameStep = frameStep });
        var game = new GameOptions();
        GameHarness.Compose(Host.Engine, game, e => e.Services.Set(db));
        ZandrelGame.Register(Host.Engine, game);
        Host.Engine.RegisterScene(Scene, ctx =>
        {
            ctx.AddRoot(GameManagerNode.Build(ctx.Engine));
            var canvas = ctx.CreateRoot("Canvas");
            // Added ahead of the generator and the bar because the bar takes its speed when it
            // starts; a later change would not reach it.
            var setup = canvas.Add(new StageSetup(stage, speed));
            _ = setup;
            var gen = canvas.CreateChild("Generator");
            Maths = gen.Add(new MathsAndAnswerScript
            {
                valueA = canvas.CreateChild("A").Add(new TextLabel()),
                valueB = canvas.CreateChild("B").Add(new TextLabel()),
                valueAnswer = canvas.CreateChild("Answer").Add(new TextLabel()),
                textTorF = canvas.CreateChild("TorF").Add(new TextLabel()),
            });
            var fill = canvas.CreateChild("Fill", 0, 0, 100, 10);
            fill.Add(new ImageView { FillMethod = FillMethod.Horizontal });
            Bar = canvas.CreateChild("TimeBar").Add(new TimerBarController { fillBar = fill });
        });
        // The scene callback has to run before Maths and Bar can be read.
        Host.Engine.Boot(Scene);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public MathsAndAnswerScript Maths { get; private set; } = null!;
    public TimerBarController Bar { get; private set; } = null!;
    public static GameManager Gm => GameManager.singleton!;

    public void Dispose() => Host.Dispose();

    /// <summary>Puts the stage and speed into the game state before the generator and the bar start.</summary>
    private sealed class StageSetup(int stage, float speed) : Component
    {
        protected override void Start()
        {
            // Relies on the game manager root, which the scene callback adds first.
            GameManager.singleton!.currentStage = stage;
            GameManager.singleton!.timeForQuestion = speed;
        }
    }
}
