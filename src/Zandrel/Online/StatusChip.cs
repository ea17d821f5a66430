using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Share;
using Zandrel.Texts;

namespace Zandrel.Online;

/// <summary>
/// The small chip that tells the player about the leaderboard connection (built by <see cref="StatusChipNode"/>,
/// driven by <see cref="MainGui"/>): hidden while all is well; "signing in…" with a pulsing dot once a sign-in takes
/// longer than <see cref="SigningInDelay"/> (a quick one never flashes); "offline — scores will be posted later"
/// while scores cannot reach the backend; and for <see cref="PostedSeconds"/> after a score that had to wait went
/// out, "online — your kept score is posted". The chip is as wide as its text and moves to each screen's spot.
/// </summary>
public sealed class StatusChip : Component, IFrameTick
{
    public const float SigningInDelay = 1.5f;
    public const float PostedSeconds = 4f;
    public const float DotSize = 26f;

    public static readonly Localized SigningInText = new("signing in…", "로그인 중…");
    public static readonly Localized OfflineText = new("offline — scores will be posted later", "오프라인 — 점수는 나중에 등록돼요");
    public static readonly Localized PostedText = new("online — your kept score is posted", "온라인 — 보관한 점수를 등록했어요");

    private const float PadLeft = 22f;
    private const float Gap = 14f;
    private const float PadRight = 26f;

    public SceneNode? Chip;
    public SceneNode? Left;
    public SceneNode? Middle;
    public SceneNode? Right;
    public ImageView? Dot;
    public TextLabel? Text;

    private OnlineStatus _state;
    private float _stateSeconds;
    private float _postedLeft;
    private GameLanguage? _language;
    private OnlineStatus _drawn = (OnlineStatus)(-1);

    /// <summary>The connection state <see cref="MainGui"/> last reported.</summary>
    public OnlineStatus State => _state;

    /// <summary>What the chip shows now (<see cref="OnlineStatus.None"/> when it is hidden).</summary>
    public OnlineStatus Showing { get; private set; }

    public bool IsShown => Chip is { ActiveSelf: true };

    /// <summary>The text on the chip, in the game's language (empty while hidden).</summary>
    public string Message => IsShown ? Text?.Text ?? string.Empty : string.Empty;

    protected override void Created()
    {
        Engine.KeepAcrossScenes(Node);
        Engine.SceneLoaded += MoveTo;
        _language = GameLanguage.Of(Engine);
        _language.Changed += OnLanguage;
        MoveTo(Engine.ActiveSceneName);
    }

    protected override void Removed()
    {
        Engine.SceneLoaded -= MoveTo;
        _language?.Changed -= OnLanguage;
    }

    /// <summary>The connection state now; the chip shows it at once, or a sign-in once it has lasted a while.</summary>
    public void Report(OnlineStatus state)
    {
        if (state == OnlineStatus.Posted)
        {
            _postedLeft = PostedSeconds;
        }
        else if (state != _state)
        {
            _state = state;
            _stateSeconds = 0f;
        }
        Apply();
    }

    public void FrameTick(float dt)
    {
        _stateSeconds += dt;
        _postedLeft = Math.Max(0f, _postedLeft - dt);
        Apply();
        if (Showing == OnlineStatus.SigningIn && Dot is { } dot)
        {
            var pulse = 0.5f + (0.5f * MathF.Abs(MathF.Sin(_stateSeconds * 3f)));
            dot.Color = Rgba.White.WithAlpha(pulse);
        }
    }

    private void Apply()
    {
        Showing = _state switch
        {
            OnlineStatus.SigningIn when _stateSeconds >= SigningInDelay => OnlineStatus.SigningIn,
            OnlineStatus.Offline => OnlineStatus.Offline,
            _ when _postedLeft > 0f => OnlineStatus.Posted,
            _ => OnlineStatus.None,
        };
        if (Showing != _drawn)
        {
            Draw();
        }
    }

    private void OnLanguage(Language language) => Draw();

    private void Draw()
    {
        _drawn = Showing;
        if (Chip is not { } chip)
        {
            return;
        }
        if (Showing == OnlineStatus.None)
        {
            chip.SetActive(false);
            return;
        }
        var (text, dot) = Showing switch
        {
            OnlineStatus.SigningIn => (SigningInText, "textures/ui/round_blue"),
            OnlineStatus.Posted => (PostedText, "textures/ui/round_green"),
            _ => (OfflineText, "textures/ui/round_orange"),
        };
        var message = (_language ?? GameLanguage.Of(Engine))[text];
        Layout(message, dot);
        chip.SetActive(true);
    }

    /// <summary>
    /// Sizes the pill to the text: the node is the visible pill; the art's round ends and stretched middle reach a
    /// little past it on every side, where the art has its margin and shadow.
    /// </summary>
    private void Layout(string message, string dotPicture)
    {
        var chip = Chip!;
        var s = StatusChipNode.ArtScale;
        var textWidth = MathF.Ceiling(ShareTextLayout.MeasureFor(Engine, StatusChipNode.FontSize)(message));
        var width = PadLeft + DotSize + Gap + textWidth + PadRight;
        chip.Size = new(width, StatusChipNode.Height);

        var artWidth = width + (2 * StatusChipNode.ArtInset * s);
        var artHeight = StatusChipNode.ArtHeight * s;
        var cap = StatusChipNode.ArtCap * s;
        // The art's middle is below the pill's: the shadow is under it.
        var artY = -((StatusChipNode.ArtHeight / 2f) - ((StatusChipNode.ArtBodyTop + StatusChipNode.ArtBodyBottom) / 2f)) * s;
        Place(Left, -(artWidth / 2f) + (cap / 2f), artY, cap, artHeight);
        Place(Middle, 0f, artY, artWidth - (2 * cap), artHeight);
        Place(Right, (artWidth / 2f) - (cap / 2f), artY, cap, artHeight);

        var dotX = -(width / 2f) + PadLeft + (DotSize / 2f);
        if (Dot is { } dot)
        {
            dot.Node.LocalPosition = new(dotX, 0f, 0f);
            dot.Sprite = Ui.Sprite(Engine, dotPicture) ?? dot.Sprite;
            dot.Color = Rgba.White;
        }
        if (Text is { } label)
        {
            var left = dotX + (DotSize / 2f) + Gap;
            label.Node.LocalPosition = new(left + (textWidth / 2f), 0f, 0f);
            label.Node.Size = new(textWidth, StatusChipNode.Height);
            label.Text = message;
        }
    }

    private static void Place(SceneNode? piece, float x, float y, float width, float height)
    {
        if (piece is null)
        {
            return;
        }
        piece.LocalPosition = new(x, y, 0f);
        piece.Size = new(MathF.Max(0f, width), height);
    }

    private void MoveTo(string scene)
    {
        if (Chip is { } chip)
        {
            var spot = StatusChipNode.SpotFor(scene);
            chip.LocalPosition = new(spot.X, spot.Y, 0f);
        }
    }
}
