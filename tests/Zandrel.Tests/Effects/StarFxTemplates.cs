using Zandrel.Effects;
using Zandrel.Engine;

namespace Zandrel.Tests.Effects;

/// <summary>Small star effect templates: a tagged node, optionally holding a star reveal over a row of stars.</summary>
internal static class StarFxTemplates
{
    /// <summary>A template whose copies are named <paramref name="name"/> and tagged <paramref name="tag"/>.</summary>
    public static NodeTemplate Effect(string name, string tag, int stars = 0, int ea = 0, float delay = 0.25f) =>
        new(name, () => Build(name, tag, stars, ea, delay));

    /// <summary>A template whose copies are numbered "name 1", "name 2", … in the order they are spawned.</summary>
    public static NodeTemplate Numbered(string name, string tag)
    {
        var copies = 0;
        return new(name, () => new SceneNode($"{name} {++copies}", tag));
    }

    public static SceneNode Build(string name, string tag, int stars, int ea, float delay)
    {
        var node = new SceneNode(name, tag);
        if (stars == 0)
        {
            return node;
        }
        var reveal = new starFxController { ea = ea, delay = delay };
        reveal.starFX = Enumerable.Range(0, stars).Select(i => node.CreateChild($"Star{i}")).ToArray();
        node.Add(reveal);
        return node;
    }

    /// <summary>The lit pattern of a reveal's stars, e.g. "110" for the first two of three lit.</summary>
    public static string Lit(starFxController reveal) =>
        string.Concat(reveal.starFX.Select(s => s.ActiveSelf ? '1' : '0'));

    public static string[] NamesTagged(GameEngine engine, string tag) =>
        engine.FindNodesWithTag(tag).Select(n => n.Name).ToArray();
}
