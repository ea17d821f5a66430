using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Services.Backend;
using Zandrel.Services.Share;
using Zandrel.Texts;

namespace Zandrel.Online;

/// <summary>
/// A button (<see cref="button"/>) that opens one of the shared server's public pages in the system browser, through the desktop's opener
/// (<see cref="IWebPageOpener"/>, the one the share panel opens folders with). It shows only when the game talks to a
/// shared server (<see cref="PublicPages"/>) and it knows the page (<see cref="Page"/>); with the server inside the
/// game there is no page and no button. A line beside it (<see cref="status"/>) says what became of the opening.
/// The component sits on the node around the button, which stays in view while the button comes and goes.
/// </summary>
public sealed class PublicPageLink : Component
{
    /// <summary>The debug line written as a page is opened, followed by its address.</summary>
    public const string OpeningLine = "Opening the web page ";

    /// <summary>How long the outcome stays on the line.</summary>
    public const float StatusSeconds = 4f;

    /// <summary>Which page, of the server's pages; null while it is not known (no login yet).</summary>
    public Func<PublicPages, Uri?>? Page { get; set; }

    public ButtonView? button;
    public TextLabel? status;

    /// <summary>Told when the button shows or hides, and when the line changes.</summary>
    public event Action? Changed;

    private int _request;
    private MainGui? _gui;

    /// <summary>The page the button opens now, or null when there is none (and the button is hidden).</summary>
    public Uri? Target => Engine.Services.Find<PublicPages>() is { } pages ? Page?.Invoke(pages) : null;

    protected override void Start()
    {
        // A page that names the player shows up as soon as the login tells who the player is.
        _gui = Engine.FindLiveComponent<MainGui>();
        _gui?.PlayerKnown += Refresh;
        Refresh();
    }

    protected override void Removed()
    {
        _gui?.PlayerKnown -= Refresh;
        _gui = null;
    }

    /// <summary>Makes <paramref name="button"/> the link to <paramref name="page"/>, with the component on <paramref name="holder"/>.</summary>
    public static PublicPageLink On(SceneNode holder, ButtonView button, Func<PublicPages, Uri?> page, TextLabel? status = null)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(button);
        var link = holder.Add(new PublicPageLink { Page = page, button = button, status = status });
        button.OnClick(link.Open);
        return link;
    }

    /// <summary>Shows the button when there is a page to open, hides it otherwise.</summary>
    public void Refresh()
    {
        var shown = Target is not null;
        if (button is { } b && b.Node.ActiveSelf != shown)
        {
            b.Node.SetActive(shown);
            Changed?.Invoke();
        }
    }

    /// <summary>The button's click: opens the page in the browser, off the main thread.</summary>
    public void Open()
    {
        if (Target is not { } page)
        {
            Refresh();
            return;
        }
        if (Engine.Services.Find<IWebPageOpener>() is not { } opener)
        {
            Log.Error("No web page opener is set up: " + page.AbsoluteUri + " cannot be opened.");
            Say(LinkTexts.OpenFailed.Format(GameLanguage.Of(Engine).Current, LinkTexts.NoOpener.In(GameLanguage.Of(Engine).Current)));
            return;
        }
        Log.Info(OpeningLine + page.AbsoluteUri);
        var request = ++_request;
        var language = GameLanguage.Of(Engine);
        Say(language[LinkTexts.Opening]);
        var engine = Engine;
        opener.OpenPageAsync(page).ContinueWith(
            t =>
            {
                var result = t.IsCompletedSuccessfully ? t.Result : ShareToolResult.Failed("something went wrong");
                engine.Post(() =>
                {
                    if (t.Exception?.GetBaseException() is { } ex)
                    {
                        engine.Log.Error("The web page opener failed: " + ex.Message);
                    }
                    if (IsLive && request == _request)
                    {
                        Say(result.Succeeded ? language[LinkTexts.Opened] : language.Format(LinkTexts.OpenFailed, result.ProblemIn(language.Current)));
                        StartRoutine(ClearLater(request));
                    }
                });
            },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>What the line says now: empty when there is nothing to say.</summary>
    public string StatusText => status?.Text ?? string.Empty;

    private void Say(string text)
    {
        if (status is not null)
        {
            status.Text = text;
        }
        Changed?.Invoke();
    }

    private IEnumerator<Wait> ClearLater(int request)
    {
        yield return Wait.Seconds(StatusSeconds);
        if (request == _request)
        {
            Say(string.Empty);
        }
    }
}
