using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Quiz;

/// <summary>
/// Makes the question of the play screen: a + b = answer, where the answer is the true sum or, with even odds,
/// another row's sum of the stage's table. <see cref="intTrueOrFalse"/> holds the truth of the question shown.
/// The mode of the game state chooses the kind: addition as above; subtraction, multiplication and division from
/// their own tables of the same stage group, a false answer being one of the row's designed near misses; a mix
/// draws one of the four for every question.
/// </summary>
public sealed class MathsAndAnswerScript : Component
{
    public static MathsAndAnswerScript? instance;

    public MathsType mathsType;
    public float a;
    public float b;
    public float answer;
    public TextLabel? valueA;
    public TextLabel? valueB;
    public TextLabel? valueAnswer;
    public int intTrueOrFalse;
    public TextLabel? textTorF;
    public List<eq> StageEq = [];
    public bool isStageFinalEvaluate;
    public eq? _eq;

    /// <summary>The sign between the numbers; set for every question of the other modes, never in addition.</summary>
    public TextLabel? valueSign;

    /// <summary>The row of the current subtraction, multiplication or division (null for an addition).</summary>
    public OperationRow? operationRow;

    /// <summary>The operation of the question on screen (in a mix, the one drawn for it).</summary>
    public MathsType questionType;

    /// <summary>The stage group of the stage taken at start, 0 to 3; −1 for the final evaluation.</summary>
    private int _group;

    protected override void Created() => MakeInstance();

    protected override void Start()
    {
        var gm = GameManager.singleton ?? throw new InvalidOperationException("The game state is not set up.");
        StageEq = getStageEq(gm.currentStage);
        _group = StageGroup(gm.currentStage);
        mathsType = Enum.IsDefined(gm.mode) ? gm.mode : MathsType.addition;
        MathsProblem();
    }

    /// <summary>The stage group of a stage: 0 for 1–10, 1 for 11–15, 2 for 16–23, 3 for 24–30, −1 otherwise.</summary>
    public static int StageGroup(int stage) => stage switch
    {
        >= 1 and <= 10 => 0,
        >= 11 and <= 15 => 1,
        >= 16 and <= 23 => 2,
        >= 24 and <= 30 => 3,
        _ => -1,
    };

    private void MakeInstance()
    {
        if (instance is not { IsLive: true })
        {
            instance = this;
        }
    }

    /// <summary>The stage's own list; marks final evaluation stages (31, 32 and any stage outside 1 to 30).</summary>
    public List<eq> getStageEq(int _currentStage)
    {
        switch (_currentStage)
        {
            case >= 1 and <= 10:
                Log.Info("Get Stage Eq of 00");
                return EqualQuery.listeq_01_00;
            case >= 11 and <= 15:
                Log.Info("Get Stage Eq of 01");
                return EqualQuery.listeq_01_01;
            case >= 16 and <= 23:
                Log.Info("Get Stage Eq of 02");
                return EqualQuery.listeq_01_02;
            case >= 24 and <= 30:
                Log.Info("Get Stage Eq of 03");
                return EqualQuery.listeq_01_03;
            default:
                isStageFinalEvaluate = true;
                Log.Info("//////Evalutation all of eqs : Stage 31 and 32");
                return EqualQuery.listeq_01_00;
        }
    }

    public void MathsProblem()
    {
        switch (mathsType)
        {
            case MathsType.subtraction or MathsType.multiplication or MathsType.division:
                OperationMethod(mathsType);
                break;
            case MathsType.mix:
                MixMethod();
                break;
            default:
                AdditionMethod();
                break;
        }
    }

    /// <summary>One question of an operation drawn with even odds among the four.</summary>
    public void MixMethod()
    {
        if (OperationQuery.FailureOf(Engine, MathsType.mix) is not null)
        {
            return;
        }
        var operation = OperationTables.AllOperations[Engine.Random.Range(0, OperationTables.AllOperations.Count)];
        if (operation == MathsType.addition)
        {
            AdditionMethod();
            SetSign(MathsType.addition);
        }
        else
        {
            OperationMethod(operation);
        }
    }

    public void AdditionMethod()
    {
        if (!EqualQuery.HasPlayableData || StageEq.Count < 2)
        {
            // No usable equation data: the play screen shows its message instead of a question.
            return;
        }
        var random = Engine.Random;
        questionType = MathsType.addition;
        operationRow = null;
        intTrueOrFalse = random.Value() < 0.5f ? 1 : 0;
        if (textTorF is not null)
        {
            textTorF.Text = intTrueOrFalse.ToString(CultureInfo.InvariantCulture);
        }

        int i;
        if (isStageFinalEvaluate)
        {
            var k = random.Range(0, 4);
            var list = k switch
            {
                0 => EqualQuery.listeq_01_00,
                1 => EqualQuery.listeq_01_01,
                2 => EqualQuery.listeq_01_02,
                _ => EqualQuery.listeq_01_03,
            };
            i = random.Range(0, list.Count);
            _eq = list[i];
            Log.Info("Get Evaluation Stage EQ list : " + Int(i));
            Log.Info("Get Evaluation Stage EQ :" + Int(k) + ", ");
        }
        else
        {
            i = random.Range(0, StageEq.Count);
            _eq = StageEq[i];
            Log.Info("Get Stage EQ : " + Int(i));
        }

        if (random.Value() < 0.5f)
        {
            a = _eq.A;
            b = _eq.B;
        }
        else
        {
            a = _eq.B;
            b = _eq.A;
        }
        answer = _eq.ANS;

        if (intTrueOrFalse == 0)
        {
            var j = random_except_list(StageEq.Count, i, random);
            var other = StageEq[j];
            answer = other.ANS == (int)answer ? other.ANS / 2 : other.ANS;
            Log.Info("Generating False Answer : " + Int(other.ANS));
            Log.Info("false Answer : " + Int(other.ANS));
        }
        else
        {
            Log.Info("true a : " + Num(a));
            Log.Info("true b : " + Num(b));
            Log.Info("true Answer : " + Num(answer));
        }

        Show();
    }

    /// <summary>
    /// One subtraction, multiplication or division, in the shape of an addition: the truth with even odds, a row of
    /// the stage group's table (of all four groups in the final evaluation), the numbers swapped half the time for
    /// multiplication only (a − b and a ÷ b keep their order), and a false answer drawn from the row's three
    /// designed ones. Without playable tables the play screen shows its message and no question is made.
    /// </summary>
    public void OperationMethod(MathsType operation)
    {
        if (OperationQuery.Groups(Engine, operation, out _) is not { } groups)
        {
            return;
        }
        var random = Engine.Random;
        questionType = operation;
        intTrueOrFalse = random.Value() < 0.5f ? 1 : 0;
        if (textTorF is not null)
        {
            textTorF.Text = intTrueOrFalse.ToString(CultureInfo.InvariantCulture);
        }

        int i;
        List<OperationRow> list;
        if (isStageFinalEvaluate || _group < 0)
        {
            var k = random.Range(0, groups.Count);
            list = groups[k];
            i = random.Range(0, list.Count);
            Log.Info("Get Evaluation Stage EQ list : " + Int(i));
            Log.Info("Get Evaluation Stage EQ :" + Int(k) + ", ");
        }
        else
        {
            list = groups[_group];
            i = random.Range(0, list.Count);
            Log.Info("Get Stage EQ : " + Int(i));
        }
        var row = list[i];
        operationRow = row;

        if (operation == MathsType.multiplication && random.Value() >= 0.5f)
        {
            a = row.B;
            b = row.A;
        }
        else
        {
            a = row.A;
            b = row.B;
        }
        answer = row.ANS;

        if (intTrueOrFalse == 0)
        {
            var wrong = row.FalseAnswer(random.Range(0, 3));
            answer = wrong;
            Log.Info("Generating False Answer : " + Int(wrong));
            Log.Info("false Answer : " + Int(wrong));
        }
        else
        {
            Log.Info("true a : " + Num(a));
            Log.Info("true b : " + Num(b));
            Log.Info("true Answer : " + Num(answer));
        }

        SetSign(operation);
        Show();
    }

    private void SetSign(MathsType operation)
    {
        if (valueSign is not null)
        {
            valueSign.Text = OperationTables.SignOf(operation);
        }
    }

    private void Show()
    {
        if (valueA is not null)
        {
            valueA.Text = Num(a);
        }
        if (valueB is not null)
        {
            valueB.Text = Num(b);
        }
        if (valueAnswer is not null)
        {
            valueAnswer.Text = Num(answer);
        }
    }

    /// <summary>An index in [0, n) other than x (for x at or past n: any of the first n − 1).</summary>
    public static int random_except_list(int n, int x, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var r = random.Range(0, n - 1);
        return r < x ? r : r + 1;
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
