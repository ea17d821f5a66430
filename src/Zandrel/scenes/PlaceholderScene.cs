using Zandrel.Engine;
using Zandrel.Screens;

namespace Zandrel.Scenes;

/// <summary>A plain screen that only shows its name and goes back to the title on Escape.</summary>
public static class PlaceholderScene
{
    public static void Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var root = ctx.CreateRoot("Canvas");
        Ui.Rect(root, "Background", 0, 0, Ui.ScreenWidth, Ui.ScreenHeight, Palette.Sky);
        Ui.Label(root, "Name", ctx.SceneName, 0, 0, 900, 200, 96, Palette.White, outline: true);
        root.Add(new KeyboardNavigator { Back = () => ctx.Engine.LoadScene(ZandrelGame.TitleScene) });
    }
}
