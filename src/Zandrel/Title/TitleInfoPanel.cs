using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

namespace Zandrel.Title;

/// <summary>
/// The title's information panel: pages of how to play, the keys, the version and credits, and the libraries, one at
/// a time, with buttons to turn the pages and to close it (Escape closes it too). With a shared server it also links
/// to the player's own page on the web.
/// </summary>
public sealed class TitleInfoPanel : Component
{
    public SceneNode? panel;
    public LocalizedText? heading;
    public LocalizedText? text;
    public LocalizedText? uses;
    public LocalizedText? pageNumber;
    public ButtonView? previousButton;
    public ButtonView? nextButton;
    public ButtonView? closeButton;

    /// <summary>The button to the player's own page on the shared server; shown only when there is one and the player is known.</summary>
    public Online.PublicPageLink? webLink;

    private IReadOnlyList<TitleInfoPage> _pages = [];

    public IReadOnlyList<TitleInfoPage> Pages
    {
        get => _pages;
        set => _pages = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The page shown, from 0.</summary>
    public int Page { get; private set; }

    public TitleInfoPage? Current => Page < _pages.Count ? _pages[Page] : null;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Open()
    {
        Page = 0;
        panel?.SetActive(true);
        webLink?.Refresh();
        Show();
        Log.Info("Information panel opened");
    }

    public void Close()
    {
        if (IsOpen)
        {
            panel?.SetActive(false);
            Log.Info("Information panel closed");
        }
    }

    public void NextPage() => Turn(1);

    public void PreviousPage() => Turn(-1);

    /// <summary>The button Enter presses: the next page, and on the last page the close button.</summary>
    public ButtonView? MainButton => Page + 1 < _pages.Count ? nextButton : closeButton;

    private void Turn(int by)
    {
        var page = Math.Clamp(Page + by, 0, Math.Max(0, _pages.Count - 1));
        if (page != Page)
        {
            Page = page;
            Show();
        }
    }

    /// <summary>Puts the page's words into the labels (they follow the language themselves) and turns the buttons on or off.</summary>
    private void Show()
    {
        heading?.Refresh();
        text?.Refresh();
        uses?.Refresh();
        pageNumber?.Refresh();
        previousButton?.Node.SetActive(Page > 0);
        nextButton?.Node.SetActive(Page + 1 < _pages.Count);
    }

    /// <summary>What the labels show, for <see cref="LocalizedText"/>: the current page's, in a language.</summary>
    internal string HeadingIn(Language language) => Current?.Heading.In(language) ?? "";

    internal string TextIn(Language language) => Current?.Text(language) ?? "";

    internal string UsesIn(Language language) => Current?.Uses?.Invoke(language) ?? "";

    internal string PageNumberIn(Language language) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Page + 1} / {_pages.Count}");
}
