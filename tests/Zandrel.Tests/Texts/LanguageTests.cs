/*
 * Checks how codes, locale names and environment variables are turned into a Language, and how a
 * label made from a Localized text follows GameLanguage. The parsing tests call Languages
 * directly, while the last test boots a one-scene headless host with its own GameLanguage.
 */
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Widgets;
using Zandrel.Texts;

namespace Zandrel.Tests.Texts;

public sealed class LanguageTests
{
    /// <summary>
    /// Case does not matter, and the region, encoding and modifier after the language code are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("en", Language.English)]
    [InlineData("KO", Language.Korean)]
    [InlineData("korean", Language.Korean)]
    [InlineData("ko_KR.UTF-8", Language.Korean)]
    [InlineData("ko-KR", Language.Korean)]
    [InlineData("en_GB.UTF-8@euro", Language.English)]
    public void Codes_and_locale_names_are_read(string text, Language expected)
    {
        Assert.True(Languages.TryParse(text, out var language));
        Assert.Equal(expected, language);
    }

    /// <summary>
    /// A mere beginning of a name is not enough: "ko" and "korean" are read, but "kor" is not.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("de")]
    [InlineData("C")]
    [InlineData("kor")]
    public void Other_texts_are_no_language_of_the_game(string text) => Assert.False(Languages.TryParse(text, out _));

    [Theory]
    [InlineData(null, null, "ko_KR.UTF-8", Language.Korean)]
    [InlineData("en_US.UTF-8", null, "ko_KR.UTF-8", Language.English)] // LC_ALL wins over LANG
    [InlineData(null, "ko_KR.UTF-8", "en_US.UTF-8", Language.Korean)] // LC_MESSAGES wins over LANG
    [InlineData(null, null, "C.UTF-8", Language.English)]
    [InlineData(null, null, "fr_FR.UTF-8", Language.English)]
    public void The_system_locale_chooses_korean_only_for_a_korean_locale(string? all, string? messages, string? lang, Language expected)
    {
        // Stands in for the process environment, so the result does not depend on the machine. A
        // variable set to null counts as unset.
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, Languages.FromSystem(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_localized_label_follows_the_players_choice_and_the_choice_is_remembered()
    {
        using var host = new HeadlessHost();
        var remembered = new List<Language>();
        var language = new GameLanguage(Language.English, remembered.Add);
        // Registered before the scene is built, so that the label finds this instance.
        host.Engine.Services.Set(language);
        TextLabel? label = null;
        host.Engine.RegisterScene("Test", scene =>
            label = Zandrel.Scenes.Ui.Label(scene.CreateRoot("Root"), "Caption", new Localized("SCORE", "점수"), 0, 0, 100, 50, 40));
        host.Engine.Boot("Test");
        host.Step();
        Assert.Equal("SCORE", label!.Text);

        language.Choose(Language.Korean);
        Assert.Equal("점수", label.Text);
        language.Choose(Language.Korean);
        // Choosing the language already in force is not reported again, so two Korean choices
        // leave one entry.
        Assert.Equal([Language.Korean], remembered);

        host.Engine.DestroyNode(label.Node);
        host.Step();
        language.Choose(Language.English);
        // The label's node is gone, so the switch to English leaves its last Korean text in place.
        Assert.Equal("점수", label.Text);
    }
}
