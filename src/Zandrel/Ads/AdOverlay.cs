using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Services.Ads;
using Zandrel.Texts;

namespace Zandrel.Ads;

/// <summary>
/// A house ad on the screen: a kept node drawn above everything (the banner included) whose dark backdrop catches
/// every tap, with the creative's frames in the middle, the seconds left in a badge at the top left and, once it is
/// offered, a close button at the top right. Under the creative sits its button: the game's offer (what happens
/// next, see <see cref="AdOffer"/>) when the screen that asked for the ad gave one, else the creative's own link
/// (<see cref="HouseAdDestinations"/>); the game's note, if any, reads below it. The game's sound is silenced while
/// it runs. It ends as finished when its time is up, or as skipped when the close button (or Escape, while the
/// button is offered) closes it early or its button is pressed; either way it removes itself and then reports,
/// with the link to follow when the creative's button was pressed. While it is up the screens' keyboard handling stands aside
/// (<see cref="IsShowing"/>), and Escape and Enter go no further than the ad.
/// </summary>
public sealed class AdOverlay : Component, IFrameTick
{
    public const string NodeName = "HouseAd";
    public const int SortOrder = 1000;
    public const float TopBarY = (Ui.ScreenHeight / 2f) - 110f;

    /// <summary>Where the creative sits, and where its button sits on it: the art leaves this slot free.</summary>
    public const float CreativeY = 20f;
    public const float ActionFromBottom = 147f;
    public const float ActionWidth = 480f;
    public const float ActionHeight = 126f;
    public const float NoteY = -700f;

    public const string ActionName = "Action";
    public const string NoteName = "Note";

    private static readonly Rgba Backdrop = new(0.05f, 0.06f, 0.1f, 0.94f);
    private static readonly ConditionalWeakTable<GameEngine, AdOverlay> Showing = new();

    private LoadedHouseAd _ad = null!;
    private float _closeAfter;
    private Action<ShowResult, string> _onEnded = null!;
    private AdOffer? _offer;
    private ButtonView? _action;
    private string _followed = string.Empty;
    private TextureView _picture = null!;
    private TextLabel _secondsLeft = null!;
    private TextLabel _closeHint = null!;
    private GameLanguage _language = null!;
    private SceneNode _close = null!;
    private float _volumeBefore;
    private bool _silenced;

    private static AdOverlay? s_latest;

    /// <summary>The newest ad of the game running now, for a playback that runs a game of its own beside it.</summary>
    internal static AdOverlay? Latest
    {
        get => s_latest;
        set => s_latest = value;
    }

    /// <summary>True while an ad is on the screen (of the game running now; see <see cref="IsShowingOn"/>).</summary>
    public static bool IsShowing => s_latest is { IsLive: true, Result: null };

    /// <summary>True while an ad is on the engine's screen.</summary>
    public static bool IsShowingOn(GameEngine engine) => CurrentOn(engine) is not null;

    /// <summary>The ad on the engine's screen, or null.</summary>
    public static AdOverlay? CurrentOn(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Showing.TryGetValue(engine, out var ad) && ad is { IsLive: true, Result: null } ? ad : null;
    }

    public HouseAdCreative Creative => _ad.Creative;

    /// <summary>Seconds the ad has been up.</summary>
    public float Elapsed { get; private set; }

    public float SecondsLeft => MathF.Max(0f, _ad.Creative.Seconds - Elapsed);

    /// <summary>True once the close button is offered.</summary>
    public bool CanClose => Elapsed >= _closeAfter;

    /// <summary>How the ad ended; null while it runs.</summary>
    public ShowResult? Result { get; private set; }

    /// <summary>The label of the button under the creative, or null when it has none.</summary>
    public Localized? ActionLabel { get; private set; }

    /// <summary>The frame on the screen now.</summary>
    public Texture? Frame => _picture.Texture;

    /// <summary>
    /// Shows the ad over the game. <paramref name="onEnded"/> is called once, when it has ended, with the result and
    /// the link the player chose with the creative's button (empty when none).
    /// </summary>
    public static AdOverlay Open(GameEngine engine, LoadedHouseAd ad, float closeAfterSeconds, Action<ShowResult, string> onEnded, AdOffer? offer = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(ad);
        ArgumentNullException.ThrowIfNull(onEnded);
        var root = new SceneNode(NodeName) { SortOrder = SortOrder, Size = new Vector2(Ui.ScreenWidth, Ui.ScreenHeight) };
        var overlay = new AdOverlay { _ad = ad, _closeAfter = MathF.Max(0f, closeAfterSeconds), _onEnded = onEnded, _offer = offer };
        root.Add(new ImageView { Color = Backdrop, RaycastTarget = true });
        overlay.Build(root, engine);
        root.Add(overlay);
        Showing.AddOrUpdate(engine, overlay);
        s_latest = overlay;
        engine.SpawnNode(new NodeTemplate(NodeName, () => root));
        engine.KeepAcrossScenes(root);
        return overlay;
    }

    private void Build(SceneNode root, GameEngine engine)
    {
        var size = Fit(_ad.Creative, _ad.Frames[0]);
        var picture = root.CreateChild("Creative", 0, CreativeY, size.X, size.Y);
        _picture = picture.Add(new TextureView { Texture = _ad.Frames[0] });
        BuildAction(root, engine, size.X / Math.Max(1f, _ad.Creative.Width > 0 ? _ad.Creative.Width : _ad.Frames[0].Width), size.Y);
        if (_offer?.Note is { } note)
        {
            Ui.Label(root, NoteName, note, 0, NoteY, 1000, 90, 46, Palette.Sun, outline: true);
        }

        var badge = Ui.Image(root, engine, "Countdown", "textures/ui/round_yellow", -430, TopBarY, 150, 150);
        _secondsLeft = Ui.Label(badge, "SecondsLeft", string.Empty, 0, 6, 140, 140, 64, Palette.Ink);
        Ui.Label(root, "AdTag", AdTexts.AdTag, -285, TopBarY, 120, 70, 48, Palette.Cream);

        _close = Ui.Button(root, engine, "Close", "textures/ui/round_grey", 430, TopBarY, Close, icon: "textures/ui/icon_close", width: 150, height: 150).Node;
        _closeHint = Ui.Label(root, "CloseHint", string.Empty, 330, TopBarY, 380, 70, 40, Palette.Cream, TextAlign.Right);
        _closeHint.FitToBox = true;
        _language = GameLanguage.Of(engine);
        Ui.Label(root, "Caption", AdTexts.Caption, 0, -(Ui.ScreenHeight / 2f) + 90, 900, 60, 36, Palette.Cream);
        Refresh();
    }

    /// <summary>The button in the creative's slot: the game's offer, else the creative's own link, else none.</summary>
    private void BuildAction(SceneNode root, GameEngine engine, float scale, float height)
    {
        var link = _ad.Creative.Link;
        var label = _offer?.Proceed ?? HouseAdDestinations.Label(link);
        if (label is not { } text)
        {
            return;
        }
        var proceeds = _offer?.Proceed is not null;
        var y = CreativeY - (height / 2f) + (ActionFromBottom * scale);
        var pill = proceeds ? "textures/ui/pill_green" : HouseAdDestinations.Pill(link);
        _action = Ui.Button(root, engine, ActionName, pill, 0, y, () => Act(proceeds ? string.Empty : link), text, null,
            52 * scale, ActionWidth * scale, ActionHeight * scale);
        ActionLabel = text;
    }

    /// <summary>The button under the creative: the game's offer goes on as a skip does; a link is followed after it.</summary>
    public void Act(string link)
    {
        if (Result is not null || _action is not { Interactable: true })
        {
            return;
        }
        _followed = link;
        End(ShowResult.Skipped);
    }

    /// <summary>The creative's size on the screen: its art size, made smaller to fit between the top bar and the caption.</summary>
    private static Vector2 Fit(HouseAdCreative creative, Texture first)
    {
        float w = creative.Width > 0 ? creative.Width : first.Width;
        float h = creative.Height > 0 ? creative.Height : first.Height;
        var scale = MathF.Min(1f, MathF.Min(980f / w, 1500f / h));
        return new Vector2(w * scale, h * scale);
    }

    protected override void Created()
    {
        _volumeBefore = Engine.MasterVolume;
        Engine.MasterVolume = 0f;
        _silenced = true;
    }

    public void FrameTick(float dt)
    {
        if (Result is not null)
        {
            return;
        }
        var input = Engine.Input;
        if (input.IsKeyDown(Key.Escape))
        {
            input.ConsumeKey(Key.Escape);
            if (CanClose)
            {
                Close();
                return;
            }
        }
        input.ConsumeKey(Key.Enter);
        Elapsed += dt;
        if (Elapsed >= _ad.Creative.Seconds)
        {
            End(ShowResult.Finished);
            return;
        }
        Refresh();
    }

    /// <summary>The close button: ends the ad as skipped, when closing is offered.</summary>
    public void Close()
    {
        if (Result is null && CanClose)
        {
            End(ShowResult.Skipped);
        }
    }

    protected override void Removed()
    {
        // Taken off the screen by something else before its end: shown, but not to the end.
        End(ShowResult.Skipped);
    }

    private void Refresh()
    {
        _picture.Texture = _ad.FramesIn(_language.Current)[_ad.Creative.FrameAt(Elapsed)];
        _secondsLeft.Text = ((int)MathF.Ceiling(SecondsLeft)).ToString(CultureInfo.InvariantCulture);
        _close.SetActive(CanClose);
        if (_action is not null && _offer?.Proceed is not null)
        {
            // The game's own button goes on as closing does, so it waits as long as the close button.
            _action.Interactable = CanClose;
        }
        _closeHint.Text = CanClose ? string.Empty : CloseIn((int)MathF.Ceiling(_closeAfter - Elapsed), _language.Current);
    }

    // The close hint's texts, made once each per language: the overlay sets the hint every frame of the ad (the
    // runtime already keeps the strings of small numbers, so the countdown itself makes none).
    private static readonly string[][] CloseInTexts = [new string[61], new string[61]];

    private static string CloseIn(int n, Language language)
    {
        var texts = CloseInTexts[language == Language.Korean ? 1 : 0];
        return (uint)n < texts.Length
            ? texts[n] ??= AdTexts.CloseIn.Format(language, n.ToString(CultureInfo.InvariantCulture))
            : AdTexts.CloseIn.Format(language, n.ToString(CultureInfo.InvariantCulture));
    }

    private void End(ShowResult result)
    {
        if (Result is not null)
        {
            return;
        }
        Result = result;
        if (_silenced)
        {
            _silenced = false;
            Engine.MasterVolume = _volumeBefore;
        }
        if (Showing.TryGetValue(Engine, out var shown) && ReferenceEquals(shown, this))
        {
            Showing.Remove(Engine);
        }
        if (ReferenceEquals(s_latest, this))
        {
            s_latest = null;
        }
        if (!Node.IsQueuedForRemoval)
        {
            Engine.DestroyNode(Node);
        }
        _onEnded(result, _followed);
    }
}
