using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Pan;

namespace Zandrel.Quiz;

/// <summary>
/// The time bar: starts full, drains at the question speed the game had when it started, and raises the game
/// over when it runs out. It stands still while the play screen waits.
/// </summary>
public sealed class TimerBarController : Component, IFrameTick
{
    public static TimerBarController? instance;

    public SceneNode? fillBar;
    public float currentAmount;
    public float timeT;

    protected override void Created()
    {
        if (instance is not { IsLive: true })
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        var gm = GameManager.singleton ?? throw new InvalidOperationException("The game state is not set up.");
        timeT = gm.timeForQuestion;
        Log.Info("TimeLevel : " + timeT.ToString(CultureInfo.InvariantCulture));
        gm.isGameOver = false;
        currentAmount = 1;
    }

    public void FrameTick(float dt)
    {
        if (PanUIManager.isWaiting)
        {
            return;
        }
        if (currentAmount > 1.0f)
        {
            currentAmount = 1.0f;
        }
        currentAmount -= timeT * dt;
        if (fillBar?.Get<ImageView>() is { } image)
        {
            image.FillAmount = currentAmount;
        }
        if (currentAmount <= 0f && GameManager.singleton is { } gm)
        {
            gm.isGameOver = true;
        }
    }
}
