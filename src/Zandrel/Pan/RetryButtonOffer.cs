using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

namespace Zandrel.Pan;

/// <summary>
/// Keeps the game-over menu's retry button saying what a press gives (<see cref="PanUIManager.RetryWouldGive"/>): in
/// time attack a new run from 0 with ads off, a continue while no ad is ready, and with an ad ready a line under the
/// button that only an ad watched to the end keeps the run; in stage play from stage 6, that a video comes first.
/// </summary>
public sealed class RetryButtonOffer : Component, IFrameTick
{
    public static readonly Localized Retry = new("RETRY", "다시 하기");
    public static readonly Localized NewRun = new("NEW RUN", "새로 시작");
    public static readonly Localized Continue = new("CONTINUE", "이어 하기");
    public static readonly Localized KeepRunCaption = new("Watch the video to the end to keep your run", "영상을 끝까지 보면 점수를 이어 가요");
    public static readonly Localized VideoFirstCaption = new("A short video first", "짧은 영상을 본 뒤 다시 시작해요");

    public const string CaptionName = "Caption";

    public PanUIManager? pui;
    public TextLabel? label;
    public TextLabel? caption;

    protected override void Start() => Refresh();

    public void FrameTick(float dt) => Refresh();

    private void Refresh()
    {
        if (pui is null || !pui.IsLive || Core.GameManager.singleton is null)
        {
            return;
        }
        var timeAttack = Core.GameManager.singleton.istimeAttack;
        var (text, line) = pui.RetryWouldGive() switch
        {
            RetryOutcome.NewRun => (timeAttack ? NewRun : Retry, (Localized?)null),
            RetryOutcome.Continue => (Continue, null),
            RetryOutcome.VideoToContinue => (Retry, KeepRunCaption),
            _ => (Retry, VideoFirstCaption),
        };
        var language = GameLanguage.Of(Engine);
        Set(label, language[text]);
        Set(caption, line is { } l ? language[l] : string.Empty);
    }

    private static void Set(TextLabel? target, string text)
    {
        if (target is not null && target.Text != text)
        {
            target.Text = text;
        }
    }
}
