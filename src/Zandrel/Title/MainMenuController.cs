using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Animation;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

using Zandrel.Services.Backend;

namespace Zandrel.Title;

/// <summary>
/// The title screen: applies the music setting, starts time attack, shows the leaderboard, switches the music,
/// slides the group of setting buttons in and out, and ends the app. For a desktop player it also opens the stage
/// select screen, switches the language of the screens, opens the information panel, and asks before it quits.
/// </summary>
public sealed class MainMenuController : Component
{
    public AnimationPlayer? settingButtonAnim;
    public bool hidden;
    public bool canTouchSettingButtons;
    public ButtonView? musicBtn;
    public Sprite?[] musicBtnSprite = new Sprite?[2];
    public SoundPlayer? clickSound;
    public TitleInfoPanel? infoPanel;
    public QuitDialog? quitDialog;
    public ModeSelectPanel? modeSelect;

    /// <summary>How long the setting buttons stay locked after a slide starts.</summary>
    public const float SettingSlideLock = 1.2f;

    /// <summary>Written when a slide of the setting buttons is over and they take presses again.</summary>
    public const string SettingButtonsShownLine = "Setting buttons shown";
    public const string SettingButtonsHiddenLine = "Setting buttons hidden";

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

    /// <summary>
    /// PLAY: the mode select, where the player picks the kind of sums. A mode given on the command line, and the
    /// autoplayer, skip it: PLAY then starts that mode's time attack at once.
    /// </summary>
    public void PlayButton()
    {
        var options = Engine.Services.Find<GameOptions>();
        if (modeSelect is null || options is { ModeGiven: true } or { AutoplayAccuracy: not null })
        {
            StartTimeAttack();
            return;
        }
        clickSound?.Play();
        modeSelect.Open();
    }

    /// <summary>Starts a time attack in the mode of the game state; every start of a run is a "PlayStart" event.</summary>
    public void StartTimeAttack()
    {
        Engine.LoadScene(ZandrelGame.PanScene);
        Manager.istimeAttack = true;
        clickSound?.Play();
        Engine.FindNode(Scenes.GameManagerNode.Name)?.Get<Ads.AnalyticsReporter>()?.setEventPlay();
    }

    /// <summary>Opens the stage select screen.</summary>
    public void StagesButton()
    {
        Engine.LoadScene(ZandrelGame.StageScene);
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

    /// <summary>The quit button and Escape: "Quit Zandrel?" first; its Yes ends the app.</summary>
    public void AskQuit()
    {
        clickSound?.Play();
        quitDialog?.Open();
    }

    /// <summary>Switches the screens to the other language, at once, and remembers the choice.</summary>
    public void LanguageButton()
    {
        clickSound?.Play();
        var language = GameLanguage.Of(Engine);
        var next = language.Current == Language.English ? Language.Korean : Language.English;
        language.Choose(next);
        Log.Info("Language chosen : " + Languages.Code(next));
    }

    public void MoreGameButton() => clickSound?.Play();

    public void InfoButton()
    {
        clickSound?.Play();
        infoPanel?.Open();
    }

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
        Log.Info(hidden ? SettingButtonsHiddenLine : SettingButtonsShownLine);
    }
}
