using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Share;
using Zandrel.Texts;

namespace Zandrel.Online;

/// <summary>
/// The foot of the ranking panel: the legend of the verified mark ("Proven by replay" beside the mark), while
/// a row in the list wears the mark, and, with a shared server, the button to the board's page on the web at the
/// right. The legend stands centred when the button is not there; while the button says what became of an opening,
/// that line takes the legend's place.
/// </summary>
public sealed class RankingFooter : Component
{
    public const string LegendName = "VerifiedLegend";
    public const string WebButtonName = "WebButton";
    public const string LinkStatusName = "LinkStatus";

    public const float Height = 92f;
    public const float LegendFontSize = 32f;
    private const float MarkSize = 56f;
    private const float Gap = 14f;

    public SceneNode? legend;
    public SceneNode? legendMark;
    public TextLabel? legendText;
    public PublicPageLink? link;
    public TextLabel? linkStatus;
    public BasicListAdapter? list;

    private GameLanguage? _language;
    private bool _stale;

    /// <summary>Whether the panel is in view; the legend is laid out only then (its words in a new language are
    /// measured once they can be seen, not while the player reads the screen under the panel).</summary>
    public Func<bool>? InView { get; set; }

    /// <summary>Builds the foot across <paramref name="foot"/>; the button opens what <paramref name="page"/> names.</summary>
    public static RankingFooter Build(SceneNode foot, GameEngine engine, Action click, Func<Services.Backend.PublicPages, Uri?> page)
    {
        ArgumentNullException.ThrowIfNull(foot);
        var footer = foot.Add(new RankingFooter());
        var width = foot.Size.X;
        var legend = foot.CreateChild(LegendName, 0, 0, width, Height);
        footer.legend = legend;
        footer.legendMark = VerifiedArt.Load(engine).Build(legend, "Mark", 0, 0, MarkSize);
        footer.legendText = Ui.Label(legend, "Text", LinkTexts.Verified, 0, 0, width * 0.56f, Height, LegendFontSize, Palette.Ink, TextAlign.Left);

        const float buttonWidth = 400f;
        var button = Ui.Button(foot, engine, WebButtonName, "textures/ui/pill_purple", (width - buttonWidth) / 2f, 0, click,
            LinkTexts.SeeOnTheWeb, "textures/ui/icon_web", 34, buttonWidth, Height);
        footer.linkStatus = Ui.Label(foot, LinkStatusName, "", -buttonWidth / 2f, 0, width - buttonWidth - 20f, Height, 28, Palette.Ink, TextAlign.Left);
        footer.linkStatus.FitToBox = true;
        footer.link = PublicPageLink.On(foot, button, page, footer.linkStatus);
        return footer;
    }

    /// <summary>The web button, or null when the foot has none.</summary>
    public ButtonView? WebButton => link?.button;

    protected override void Start()
    {
        _language = GameLanguage.Of(Engine);
        _language.Changed += OnLanguageChanged;
        link?.Changed += Arrange;
        list?.RowsShown += Arrange;
        Arrange();
    }

    protected override void Removed()
    {
        _language?.Changed -= OnLanguageChanged;
        link?.Changed -= Arrange;
        list?.RowsShown -= Arrange;
    }

    private void OnLanguageChanged(Language language) => Arrange();

    /// <summary>Lays the legend out now if it changed while the panel was out of view.</summary>
    public void ArrangeIfStale()
    {
        if (_stale)
        {
            Arrange();
        }
    }

    /// <summary>Lays the legend out for the text it says now, beside the button or centred without it.</summary>
    public void Arrange()
    {
        if (legend is null || legendMark is null || legendText is null)
        {
            return;
        }
        var linked = WebButton is { Node.ActiveSelf: true };
        var saying = linkStatus is { Text.Length: > 0 };
        linkStatus?.Node.SetActive(saying);
        var shown = !saying && list is { ShowsVerified: true };
        legend.SetActive(shown);
        _stale = !shown || InView?.Invoke() == false;
        if (_stale)
        {
            return;
        }
        var width = Node.Size.X;
        var room = linked ? width - (WebButton?.Node.Size.X ?? 0f) - 30f : width;
        var textRoom = room - MarkSize - Gap;
        var measure = ShareTextLayout.MeasureFor(Engine, legendText.FontSize);
        var textWidth = Math.Min(textRoom, measure(legendText.Text));
        var total = MarkSize + Gap + textWidth;
        var left = linked ? -width / 2f : -total / 2f;
        legendMark.LocalPosition = new Vector3(left + (MarkSize / 2f), 0f, 0f);
        legendText.Node.Size = new Vector2(textRoom, Height);
        legendText.Node.LocalPosition = new Vector3(left + MarkSize + Gap + (textRoom / 2f), 0f, 0f);
    }
}
