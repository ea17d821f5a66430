using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Widgets;
using Zandrel.Share;

namespace Zandrel.Unused;

/// <summary>
/// A game-over script for a set of scenes apart from the game's own: while the game is over it stops the music and
/// shows its menu sliding in, every frame; its buttons lead to "SC01_QEV-5", "MainMenu" and "ModeSelector", and
/// share a screenshot.
/// </summary>
public sealed class GUIManager : Component, IFrameTick
{
    public const string RetryScene = "SC01_QEV-5";
    public const string HomeScene = "MainMenu";
    public const string BackScene = "ModeSelector";

    public TextLabel? inGameScoreText;
    public TextLabel? scoreOverText;
    public TextLabel? hiScoreOverText;
    public SceneNode? gameOverMenu;
    public AnimationPlayer? gameOverAnim;
    public SoundPlayer? bgMusic;

    protected override void Start()
    {
        if (Manager() is { } gm)
        {
            Engine.MasterVolume = gm.isMusicOn ? 1 : 0;
        }
        gameOverMenu?.SetActive(false);
        bgMusic = Node.Get<SoundPlayer>();
    }

    public void FrameTick(float dt)
    {
        if (GameManager.singleton is not { isGameOver: true })
        {
            return;
        }
        bgMusic?.Stop();
        gameOverMenu?.SetActive(true);
        gameOverAnim?.Play("SlideIn");
    }

    public void RetryButton()
    {
        Engine.LoadScene(RetryScene);
        if (Manager() is { } gm)
        {
            gm.isGameOver = false;
        }
    }

    public void ShareButton()
    {
        if (ShareScreenScript.instance is not { IsLive: true } share)
        {
            Log.Error("ShareButton: no screenshot share is live.");
            return;
        }
        share.ButtonShare();
    }

    public void HomeButton()
    {
        Engine.LoadScene(HomeScene);
        if (Manager() is { } gm)
        {
            gm.isGameOver = false;
        }
    }

    public void BackButton() => Engine.LoadScene(BackScene);

    private GameManager? Manager()
    {
        if (GameManager.singleton is { } gm)
        {
            return gm;
        }
        Log.Error("GUIManager: the game state is not set up.");
        return null;
    }
}
