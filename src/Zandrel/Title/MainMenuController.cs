using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

using Zandrel.Services.Backend;

namespace Zandrel.Title;

/// <summary>
/// The title screen: applies the music setting, starts time attack, shows the leaderboard, switches the music,
/// slides the group of setting buttons in and out, and ends the app.
/// </summary>
public sealed class MainMenuController : Component
{
    public AnimationPlayer? settingButtonAnim;
    public bool hidden;
    public bool canTouchSettingButtons;
    public ButtonView? musicBtn;
    public Sprite?[] musicBtnSprite = new Sprite?[2];
    public SoundPlayer? clickSound;

    /// <summary>How long the setting buttons stay locked after a slide starts.</summary>
    public const float SettingSlideLock = 1.2f;

    private static GameManager Manager => GameManager.singleton ?? throw new InvalidOperationException("The game state is not set up.");

    protected override void Start()
    {
        var gm = Manager;
        if (gm.isMusicOn)
        {
            Log.Info("Play BGM");
            Engine.MasterVolume = 1;
        }
        else
        {
            Engine.MasterVolume = 0;
            Log.Info("Stop BGM");
        }
        gm.playBGMusic(gm.isMusicOn);
        clickSound = Node.Get<SoundPlayer>();
        hidden = true;
        canTouchSettingButtons = true;
    }

    public void PlayButton()
    {
        Engine.LoadScene(ZandrelGame.PanScene);
        Manager.istimeAttack = true;
        clickSound?.Play();
    }

    public void SettingBtn()
    {
        StartRoutine(DisableWhilePlayingSettingAnim());
        clickSound?.Play();
    }

    public void MusicButton()
    {
        clickSound?.Play();
        var gm = Manager;
        Sprite? picture;
        if (gm.isMusicOn)
        {
            Engine.MasterVolume = 0;
            picture = musicBtnSprite[0];
            gm.isMusicOn = false;
        }
        else
        {
            Engine.MasterVolume = 1;
            picture = musicBtnSprite[1];
            gm.isMusicOn = true;
        }
        if (musicBtn?.Node.Get<ImageView>() is { } image)
        {
            image.Sprite = picture;
        }
        gm.Save();
    }

    /// <summary>The ranking comes into view with fresh rows, from the top, each time it opens.</summary>
    public void ShowTitleLeaderboard()
    {
        Manager.showLeaderboard(true);
        Engine.FindLiveComponent<ILeaderboardPanel>()?.RefreshLeaderboard();
    }

    public void QuitButton() => Engine.Quit();

    public void MoreGameButton() => clickSound?.Play();

    public void InfoButton() => clickSound?.Play();

    public void RateButton() => clickSound?.Play();

    private IEnumerator<Wait> DisableWhilePlayingSettingAnim()
    {
        if (!canTouchSettingButtons)
        {
            yield break;
        }
        canTouchSettingButtons = false;
        if (hidden)
        {
            settingButtonAnim?.Play("SlideIn");
            hidden = false;
        }
        else
        {
            settingButtonAnim?.Play("SlideOut");
            hidden = true;
        }
        yield return Wait.Seconds(SettingSlideLock);
        canTouchSettingButtons = true;
    }
}
