using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;

namespace Zandrel.Texts;

/// <summary>Keeps the node's <see cref="ImageView"/> on the picture of the game's language.</summary>
public sealed class LocalizedSprite(Sprite? english, Sprite? korean) : Component
{
    private GameLanguage? _language;

    protected override void Created()
    {
        _language = GameLanguage.Of(Engine);
        _language.Changed += Apply;
        Apply(_language.Current);
    }

    protected override void Removed()
    {
        _language?.Changed -= Apply;
        _language = null;
    }

    private void Apply(Language language)
    {
        if (Node.Get<ImageView>() is { } image)
        {
            image.Sprite = language == Language.Korean ? korean : english;
        }
    }
}
