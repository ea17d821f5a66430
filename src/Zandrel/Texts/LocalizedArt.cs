using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;

namespace Zandrel.Texts;

/// <summary>
/// Pictures with words baked in, drawn once per language by the art tool: the Korean picture lies beside the English
/// one with "_ko" after its name ("textures/title/logo" and "textures/title/logo_ko"). A picture with no Korean art
/// shows the English one in every language.
/// </summary>
public static class LocalizedArt
{
    public const string KoreanSuffix = "_ko";

    /// <summary>The resource path of the picture in a language.</summary>
    public static string PathIn(string path, Language language)
    {
        ArgumentNullException.ThrowIfNull(path);
        return language == Language.Korean ? path + KoreanSuffix : path;
    }

    /// <summary>
    /// A picture node (as <see cref="Ui.Image"/>) that shows the picture of the game's language and changes with it.
    /// </summary>
    public static SceneNode Image(SceneNode parent, GameEngine engine, string name, string texture, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var node = Ui.Image(parent, engine, name, texture, x, y);
        var english = node.Require<ImageView>().Sprite;
        var korean = engine.Resources.LoadTexture(PathIn(texture, Language.Korean)) is { } k ? Sprite.Whole(k) : english;
        node.Add(new LocalizedSprite(english, korean));
        return node;
    }
}
