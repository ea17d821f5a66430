using System.Numerics;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Services.Share;
using Zandrel.Texts;

namespace Zandrel.Share;

/// <summary>
/// The desktop's share sheet: a modal panel over every screen that shows what a share sends (the screenshot as a
/// thumbnail with the place it was saved, and the text) and offers what applies to it: to copy the text, to copy the
/// picture's file path or to open the folder that holds the picture. A share without a file shows no picture box and
/// no file buttons. The desktop's tools run off the main thread; the status line says "Copying..." meanwhile and then
/// what they really did. Closing it (its button, or Escape) is the cancel the game never hears of. It lives on a node
/// kept across scenes; <see cref="SharePanelBuilder"/> makes it.
/// </summary>
public sealed class SharePanel : Component
{
    public SceneNode? sheet;
    public TextLabel? title;
    public SceneNode? thumbnailBox;
    public TextureView? thumbnail;
    public TextLabel? whereLabel;
    public TextLabel? pictureText;
    public TextLabel? plainText;
    public TextLabel? status;
    public ButtonView? copyTextButton;
    public ButtonView? copyPathButton;
    public ButtonView? openFolderButton;
    public ButtonView? closeButton;

    /// <summary>The intent on show; null while closed.</summary>
    public ShareIntent? Current { get; private set; }

    /// <summary>The status line's message as one line (the label wraps it to its width).</summary>
    public string Status { get; private set; } = string.Empty;

    // Counts every show, close and tool run: a tool's result is shown only while nothing newer happened.
    private int _request;

    public bool IsOpen => sheet is { ActiveSelf: true };

    /// <summary>True when a share panel is open over the game (other keys of the screen wait meanwhile).</summary>
    public static bool AnyOpen(GameEngine engine) => engine.FindLiveComponent<SharePanel>() is { IsOpen: true };

    protected override void Start() =>
        KeyboardNavigator.AddGlobalPanel(this, () => IsOpen, Close, () => closeButton);

    /// <summary>Shows the intent's content, over whatever was shown before.</summary>
    public void Show(ShareIntent intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        Current = intent;
        if (title is not null)
        {
            title.Text = string.IsNullOrEmpty(intent.ChooserTitle) ? GameLanguage.Of(Engine)[ShareTexts.Title] : intent.ChooserTitle;
        }
        var file = intent.StreamFilePath;
        var picture = file is null ? null : Engine.Resources.LoadTextureFromFile(file);
        var text = intent.Text ?? string.Empty;
        SetPicture(picture);
        thumbnailBox?.SetActive(picture is not null);
        if (picture is not null)
        {
            SetText(whereLabel, GameLanguage.Of(Engine)[ShareTexts.SavedCaption] + "\n" + file);
            SetText(pictureText, text);
            SetText(plainText, string.Empty);
        }
        else
        {
            SetText(whereLabel, string.Empty);
            SetText(pictureText, string.Empty);
            SetText(plainText, text);
        }
        _request++;
        ShowStatus(string.Empty);
        Offer(copyTextButton, text.Length > 0);
        Offer(copyPathButton, file is not null);
        Offer(openFolderButton, file is not null && Path.GetDirectoryName(file) is { Length: > 0 });
        ArrangeButtons();
        sheet?.SetActive(true);
        Log.Info(file is null ? ShownTextLine : ShownPictureLine + file);
    }

    /// <summary>Logged when the panel opens with a picture (followed by its path) or with text only.</summary>
    public const string ShownPictureLine = "Share panel open with the picture ";
    public const string ShownTextLine = "Share panel open with a text";

    public void Close()
    {
        sheet?.SetActive(false);
        Current = null;
        _request++;
        SetPicture(null);
    }

    public void CopyText()
    {
        if (Current?.Text is { Length: > 0 } text)
        {
            Run(ShareServices.Clipboard(Engine).SetTextAsync(text), ShareTexts.Copying, ShareTexts.CopiedText, ShareTexts.CopyFailed);
        }
    }

    public void CopyFilePath()
    {
        if (Current?.StreamFilePath is { } path)
        {
            Run(ShareServices.Clipboard(Engine).SetTextAsync(path), ShareTexts.Copying, ShareTexts.CopiedPath, ShareTexts.CopyFailed);
        }
    }

    public void OpenFolder()
    {
        if (Current?.StreamFilePath is { } path && Path.GetDirectoryName(path) is { Length: > 0 } folder)
        {
            Run(ShareServices.FolderOpener(Engine).OpenFolderAsync(folder), ShareTexts.OpeningFolder, ShareTexts.OpenedFolder, ShareTexts.OpenFailed);
        }
    }

    /// <summary>Says <paramref name="pending"/> now, and what the tool did once its result is back on the main
    /// thread (posted to the next frame), unless the panel has moved on meanwhile.</summary>
    private void Run(Task<ShareToolResult> work, Localized pending, Localized done, Localized failed)
    {
        var request = ++_request;
        var language = GameLanguage.Of(Engine);
        ShowStatus(language[pending]);
        var engine = Engine;
        work.ContinueWith(
            t =>
            {
                var result = t.IsCompletedSuccessfully ? t.Result : ShareToolResult.Failed("something went wrong");
                engine.Post(() =>
                {
                    if (t.Exception?.GetBaseException() is { } ex)
                    {
                        engine.Log.Error("A share panel helper failed: " + ex.Message);
                    }
                    if (IsLive && request == _request)
                    {
                        ShowStatus(result.Succeeded ? language[done] : language.Format(failed, result.ProblemIn(language.Current)));
                    }
                });
            },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The buttons on show in rows of two from the bottom, CLOSE last; a lone one in the top row is centred.</summary>
    private void ArrangeButtons()
    {
        var shown = new[] { copyTextButton, copyPathButton, openFolderButton, closeButton }
            .Where(b => b is { Node.ActiveSelf: true }).Select(b => b!.Node).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            var fromEnd = shown.Count - 1 - i;
            var row = fromEnd / 2;
            var alone = shown.Count % 2 == 1 && row == (shown.Count - 1) / 2;
            var x = alone ? 0f : fromEnd % 2 == 0 ? SharePanelBuilder.ButtonColumnX : -SharePanelBuilder.ButtonColumnX;
            shown[i].LocalPosition = new Vector3(x, SharePanelBuilder.BottomButtonY + (row * SharePanelBuilder.ButtonRowStep), shown[i].LocalPosition.Z);
        }
    }

    private void SetPicture(Texture? picture)
    {
        if (thumbnail is null || thumbnailBox is null)
        {
            return;
        }
        thumbnail.Texture = picture;
        thumbnail.Node.SetActive(picture is not null);
        if (picture is not null)
        {
            // Fitted into its box, keeping the picture's shape.
            var box = thumbnailBox.Size;
            var scale = MathF.Min(box.X / picture.Width, box.Y / picture.Height);
            thumbnail.Node.Size = new Vector2(picture.Width * scale, picture.Height * scale);
        }
    }

    private void SetText(TextLabel? label, string text)
    {
        if (label is null)
        {
            return;
        }
        var box = label.Node.Size;
        var lineHeight = label.FontSize * SharePanelBuilder.LineSpacing;
        var lines = ShareTextLayout.Wrap(text, box.X, ShareTextLayout.MeasureFor(Engine, label.FontSize));
        label.Text = text.Length == 0 ? string.Empty : string.Join('\n', ShareTextLayout.Limit(lines, (int)(box.Y / lineHeight)));
    }

    /// <summary>Shows the button when it applies to what is shared, and hides it otherwise.</summary>
    private static void Offer(ButtonView? button, bool applies)
    {
        if (button is not null)
        {
            button.Interactable = applies;
            button.Node.SetActive(applies);
        }
    }

    private void ShowStatus(string message)
    {
        Status = message;
        SetText(status, message);
    }
}
