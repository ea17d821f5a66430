using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Texts;

namespace Zandrel.Share;

/// <summary>
/// Makes the share panel's node, once per game: a root drawn above every screen and kept across scenes, holding the
/// hidden sheet (a dimmer that takes every tap, the panel with the preview, a status line and four buttons, which the
/// panel shows and places by what each share offers).
/// </summary>
public static class SharePanelBuilder
{
    public const string NodeName = "SharePanel";
    public const string SheetName = "Sheet";
    public const string PanelName = "Panel";
    public const string CopyTextButtonName = "CopyTextButton";
    public const string CopyPathButtonName = "CopyPathButton";
    public const string OpenFolderButtonName = "OpenFolderButton";
    public const string CloseButtonName = "CloseButton";

    /// <summary>Above every screen's roots and their menus.</summary>
    public const int SortOrder = 500;

    /// <summary>Where the buttons go: two columns this far either side of the middle, rows up from the bottom one.</summary>
    public const float ButtonColumnX = 215f;
    public const float BottomButtonY = -490f;
    public const float ButtonRowStep = 160f;

    /// <summary>Line height of the panel's text for a font size (the font's own is a little under this).</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>The Korean captions' size on the buttons.</summary>
    public const float KoreanCaptionSize = 54f;

    /// <summary>The live share panel, made and kept across scenes when there is none yet. Call it once when the game
    /// starts (before the first scene); later calls return the same panel.</summary>
    public static SharePanel Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.FindLiveComponent<SharePanel>() is { } live)
        {
            return live;
        }
        var root = Build(engine);
        engine.SpawnNode(new NodeTemplate(NodeName, () => root));
        engine.KeepAcrossScenes(root);
        return root.Require<SharePanel>();
    }

    private static SceneNode Build(GameEngine engine)
    {
        var root = new SceneNode(NodeName) { SortOrder = SortOrder, Size = new(Ui.ScreenWidth, Ui.ScreenHeight) };
        var share = root.Add(new SharePanel());
        var sheet = root.CreateChild(SheetName, 0, 0, Ui.ScreenWidth, Ui.ScreenHeight);
        Ui.Rect(sheet, "Dim", 0, 0, Ui.ScreenWidth, Ui.ScreenHeight, Palette.Dim, blocksPointer: true);
        var panel = Ui.Image(sheet, engine, PanelName, "textures/ui/panel_large", 0, 0, 940, 1280);
        panel.Require<ImageView>().RaycastTarget = true;
        share.sheet = sheet;
        share.title = Ui.Label(panel, "Title", ShareTexts.Title.English, 0, 562, 800, 110, 88, Palette.White, outline: true);

        // The preview: a picture on the left with where it went and its text on the right, or the text alone.
        share.thumbnailBox = panel.CreateChild("ThumbnailBox", -225, 150, 360, 620);
        share.thumbnailBox.Add(new ImageView { Color = Palette.Ink.WithAlpha(0.12f), RaycastTarget = false });
        var thumb = share.thumbnailBox.CreateChild("Thumbnail", 0, 0, 360, 620);
        share.thumbnail = thumb.Add(new TextureView());
        thumb.SetActive(false);
        share.whereLabel = TextBlock(panel, "Where", 195, 330, 440, 260, 30);
        share.pictureText = TextBlock(panel, "PictureText", 195, 20, 440, 340, 34);
        share.plainText = TextBlock(panel, "Text", 0, 150, 820, 620, 44);
        // Two lines: room for what went wrong with a tool.
        share.status = Ui.Label(panel, "Status", string.Empty, 0, -210, 820, 96, 30, Palette.Ink);
        share.title.FitToBox = true;

        share.copyTextButton = Ui.Button(panel, engine, CopyTextButtonName, "textures/ui/pill_blue", -215, -330, share.CopyText, ShareTexts.CopyText, "textures/ui/icon_copy", 38, 410, 140);
        share.copyPathButton = Ui.Button(panel, engine, CopyPathButtonName, "textures/ui/pill_purple", 215, -330, share.CopyFilePath, ShareTexts.CopyPath, "textures/ui/icon_copy", 38, 410, 140);
        share.openFolderButton = Ui.Button(panel, engine, OpenFolderButtonName, "textures/ui/pill_green", -215, -490, share.OpenFolder, ShareTexts.OpenFolder, "textures/ui/icon_folder", 36, 410, 140);
        share.closeButton = Ui.Button(panel, engine, CloseButtonName, "textures/ui/pill_orange", 215, -490, share.Close, ShareTexts.Close, "textures/ui/icon_close", 38, 410, 140);
        // Their captions fill the short pills: each is fitted beside its icon, never over it. The Korean captions are
        // two to four letters, lost at the English size: they are set as large as the room beside the icon holds.
        foreach (var button in (ButtonView[])[share.copyTextButton, share.copyPathButton, share.openFolderButton, share.closeButton])
        {
            Ui.KeepLabelClearOfIcon(button);
            if (button.Node.Find("Label") is { } label)
            {
                label.Add(new LocalizedFontSize(label.Require<TextLabel>().FontSize, KoreanCaptionSize));
            }
        }
        sheet.SetActive(false);
        return root;
    }

    private static TextLabel TextBlock(SceneNode panel, string name, float x, float y, float width, float height, float fontSize)
    {
        var label = Ui.Label(panel, name, string.Empty, x, y, width, height, fontSize, Palette.Ink, TextAlign.Left);
        label.VAlign = TextVAlign.Top;
        return label;
    }
}
