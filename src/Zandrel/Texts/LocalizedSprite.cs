using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Texts;

/// <summary>Keeps the node's <see cref="ImageView"/> on the picture of the game's language.</summary>
public sealed class LocalizedSprite(Sprite? english, Sprite? korean) : LanguageFollower
{
    protected override void Apply(Language language)
    {
        if (Node.Get<ImageView>() is { } image)
        {
            image.Sprite = language == Language.Korean ? korean : english;
        }
    }
}
