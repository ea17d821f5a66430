using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Services.Ads;
using Zandrel.Texts;

namespace Zandrel.Ads;

/// <summary>
/// Where a house ad's button takes the player, and what the button says: the time attack ad starts a new run of
/// time attack, the stages ad opens the stage select screen, the ranking ad opens the title screen with the ranking
/// in view. The full-screen ad and the banner use the same links.
/// </summary>
public static class HouseAdDestinations
{
    public static readonly Localized TimeAttackLabel = new("TIME ATTACK", "타임 어택");
    public static readonly Localized StagesLabel = new("PLAY STAGES", "스테이지 도전");
    public static readonly Localized RankingLabel = new("RANKING", "랭킹 보기");

    /// <summary>The button's label for a link, or null when the link leads nowhere.</summary>
    public static Localized? Label(string link) => link switch
    {
        HouseAdLinks.TimeAttack => TimeAttackLabel,
        HouseAdLinks.Stages => StagesLabel,
        HouseAdLinks.Ranking => RankingLabel,
        _ => null,
    };

    /// <summary>The button's picture for a link, in the colour of the creative's own button.</summary>
    public static string Pill(string link) => link switch
    {
        HouseAdLinks.TimeAttack => "textures/ui/pill_orange",
        HouseAdLinks.Ranking => "textures/ui/pill_purple",
        _ => "textures/ui/pill_green",
    };

    /// <summary>Takes the player where the link leads, after this frame; false for a link that leads nowhere.</summary>
    public static bool Go(GameEngine engine, string link)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!HouseAdLinks.IsKnown(link))
        {
            return false;
        }
        engine.Log.Info("House ad link: " + link);
        var gm = GameManager.singleton;
        switch (link)
        {
            case HouseAdLinks.TimeAttack:
                if (gm is not null)
                {
                    // As the title's play button starts it, with the music the player chose.
                    gm.istimeAttack = true;
                    gm.playBGMusic(gm.isMusicOn);
                }
                engine.LoadScene(ZandrelGame.PanScene);
                break;
            case HouseAdLinks.Stages:
                engine.LoadScene(ZandrelGame.StageScene);
                break;
            case HouseAdLinks.Ranking:
                engine.LoadScene(ZandrelGame.TitleScene);
                OnceLoaded(engine, ZandrelGame.TitleScene, () => GameManager.singleton?.showLeaderboard(true));
                break;
        }
        return true;
    }

    /// <summary>
    /// Runs <paramref name="then"/> in the frame after the next scene switch, if that switch brought up
    /// <paramref name="scene"/>; a switch to any other scene (another button asked for it later) drops it.
    /// </summary>
    public static void OnceLoaded(GameEngine engine, string scene, Action then)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(then);
        void Loaded(string name)
        {
            engine.SceneLoaded -= Loaded;
            if (name == scene)
            {
                engine.Post(then);
            }
        }
        engine.SceneLoaded += Loaded;
    }
}
