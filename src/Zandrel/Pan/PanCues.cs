using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Audio;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

namespace Zandrel.Pan;

/// <summary>
/// Small touches of the play screen that the controller leaves to the scene: the game-over menu shows the run's
/// score, the music button shows the setting, the hit counter's burst shows only with a count on it, and the game
/// over and every time-attack stage-up (or cleared stage) get their jingle. It only watches the game state; it changes none of it, and writes only when something
/// changed.
/// </summary>
public sealed class PanCues : Component, IFrameTick
{
    public PanUIManager? pui;
    public TextLabel? gameOverScore;
    public ImageView? musicIcon;
    public TextLabel? musicLabel;
    public Sprite? musicOn;
    public Sprite? musicOff;
    public SoundClip? gameOverSound;
    public SoundClip? stageUpSound;
    public ImageView? hitBurst;

    /// <summary>The music button's label: the setting, in the game's language.</summary>
    public static string MusicLabel(Language language) =>
        (GameManager.singleton is not { isMusicOn: false } ? PanTexts.MusicOn : PanTexts.MusicOff).In(language);

    private SoundPlayer? _sound;
    private int _score = int.MinValue;
    private int _stage;
    private bool? _music;
    private bool _gameOverShown;
    private bool _nextStageShown;

    protected override void Start()
    {
        _sound = Node.Get<SoundPlayer>();
        _stage = GameManager.singleton?.currentStage ?? 0;
        Apply();
    }

    public void FrameTick(float dt) => Apply();

    private void Apply()
    {
        var gm = GameManager.singleton;
        if (gm is null)
        {
            return;
        }
        if (gm.hiScore != _score)
        {
            _score = gm.hiScore;
            gameOverScore?.Text = _score.ToString(CultureInfo.InvariantCulture);
        }
        if (gm.isMusicOn != _music)
        {
            _music = gm.isMusicOn;
            musicIcon?.Sprite = gm.isMusicOn ? musicOn : musicOff;
            musicLabel?.Node.Get<LocalizedText>()?.Refresh();
        }
        if (hitBurst is not null)
        {
            hitBurst.Enabled = pui?.hitText is { Text.Length: > 0 };
        }
        var gameOver = pui?.gameOverMenu is { ActiveSelf: true };
        if (gameOver && !_gameOverShown)
        {
            _sound?.PlayOneShot(gameOverSound);
        }
        _gameOverShown = gameOver;
        var nextStage = pui?.nextStageMenu is { ActiveSelf: true };
        if (nextStage && !_nextStageShown)
        {
            _sound?.PlayOneShot(stageUpSound);
        }
        _nextStageShown = nextStage;
        if (gm.currentStage != _stage)
        {
            if (gm.istimeAttack && gm.currentStage > _stage)
            {
                _sound?.PlayOneShot(stageUpSound);
            }
            _stage = gm.currentStage;
        }
    }
}
