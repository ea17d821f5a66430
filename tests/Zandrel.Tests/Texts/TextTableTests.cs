using System.Reflection;
using System.Text.RegularExpressions;
using Zandrel.Desktop.Services.Share;
using Zandrel.Texts;

namespace Zandrel.Tests.Texts;

/// <summary>Every text of the game's text classes is written in both languages, the Korean one in Hangul.</summary>
public sealed partial class TextTableTests
{
    /// <summary>The classes a translator works in: one per screen or part, named "...Texts".</summary>
    private static readonly Assembly[] Assemblies = [typeof(Localized).Assembly, typeof(ShareToolTexts).Assembly];

    public static TheoryData<string> Texts()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in All())
        {
            data.Add(name);
        }
        return data;
    }

    private static IEnumerable<(string Name, Localized Text)> All() =>
        from assembly in Assemblies
        from type in assembly.GetTypes()
        where type.IsClass && type.IsAbstract && type.IsSealed && type.Name.EndsWith("Texts", StringComparison.Ordinal)
        from field in type.GetFields(BindingFlags.Public | BindingFlags.Static)
        where field.FieldType == typeof(Localized)
        select (type.Name + "." + field.Name, (Localized)field.GetValue(null)!);

    [Fact]
    public void EveryScreenHasItsTextClass()
    {
        var classes = All().Select(t => t.Name.Split('.')[0]).Distinct().ToArray();
        Assert.Superset(new HashSet<string> { "TitleTexts", "StageTexts", "PanTexts", "OnlineTexts", "ShareTexts", "AdTexts", "ShareToolTexts" },
            classes.ToHashSet());
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheTextIsWrittenInEnglishAndInKorean(string name)
    {
        var text = All().Single(t => t.Name == name).Text;
        Assert.False(string.IsNullOrWhiteSpace(text.English), name);
        Assert.False(string.IsNullOrWhiteSpace(text.Korean), name);
        Assert.Matches(HangulSyllable(), text.Korean);
        Assert.DoesNotMatch(HangulSyllable(), text.English);
        // Both fill the same places, so a value shown in one language is shown in the other.
        Assert.Equal(Placeholders(text.English), Placeholders(text.Korean));
    }

    private static string[] Placeholders(string text) =>
        [.. Placeholder().Matches(text).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal)];

    [GeneratedRegex(@"[\uAC00-\uD7A3]")]
    private static partial Regex HangulSyllable();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
