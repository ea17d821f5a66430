using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Quiz;

/// <summary>
/// Makes the question of the play screen: a + b = answer, where the answer is the true sum or, with even odds,
/// another row's sum of the stage's table. <see cref="intTrueOrFalse"/> holds the truth of the question shown.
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

    protected override void Created() => MakeInstance();

    protected override void Start()
    {
        var gm = GameManager.singleton ?? throw new InvalidOperationException("The game state is not set up.");
        StageEq = getStageEq(gm.currentStage);
        mathsType = MathsType.addition;
        AdditionMethod();
    }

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
            default:
                AdditionMethod();
                break;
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
