using Zandrel.Engine;
using Zandrel.Platform;

namespace Zandrel.Share;

/// <summary>
/// The sharing services the game looks up in <see cref="GameEngine.Services"/>: the share bridge, the clipboard,
/// the folder opener and the store links. A host may set its own before the game starts; when none is set, the
/// desktop's is made on first use and kept there: the share bridge that shows the in-game share panel, the system
/// clipboard tool, the standard folder opener and the links from "config/store.json".
/// </summary>
public static class ShareServices
{
    public static IShareBridge Bridge(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<IShareBridge>()
            ?? Keep<IShareBridge>(engine, new DesktopShareBridge(intent => SharePanelBuilder.Attach(engine).Show(intent)));
    }

    public static IClipboard Clipboard(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<IClipboard>() ?? Keep<IClipboard>(engine, new DesktopClipboard(engine.Log));
    }

    public static IFolderOpener FolderOpener(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<IFolderOpener>() ?? Keep<IFolderOpener>(engine, new DesktopFolderOpener(engine.Log));
    }

    public static StoreLinks Links(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<StoreLinks>() ?? Keep(engine, StoreLinks.Load(engine.Resources, engine.Log));
    }

    private static T Keep<T>(GameEngine engine, T service) where T : class
    {
        engine.Services.Set(service);
        return service;
    }
}
