using Zandrel.Engine;
using Zandrel.Services.Share;

namespace Zandrel.Share;

/// <summary>
/// The sharing services the game looks up in <see cref="GameEngine.Services"/>: the share bridge, the clipboard and
/// the folder opener, which the host sets before the game starts (a lookup of one it has not set fails, naming it),
/// and the store links, read from "config/store.json" on first use and kept there.
/// </summary>
public static class ShareServices
{
    public static IShareBridge Bridge(GameEngine engine) => Required<IShareBridge>(engine, "share bridge");

    public static IClipboard Clipboard(GameEngine engine) => Required<IClipboard>(engine, "clipboard");

    public static IFolderOpener FolderOpener(GameEngine engine) => Required<IFolderOpener>(engine, "folder opener");

    public static StoreLinks Links(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<StoreLinks>() ?? Keep(engine, StoreLinks.Load(engine.Resources, engine.Log));
    }

    private static T Required<T>(GameEngine engine, string what) where T : class
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<T>()
            ?? throw new InvalidOperationException($"No {what} is set up: the host sets an {typeof(T).Name} on the engine's services before the game starts.");
    }

    private static T Keep<T>(GameEngine engine, T service) where T : class
    {
        engine.Services.Set(service);
        return service;
    }
}
