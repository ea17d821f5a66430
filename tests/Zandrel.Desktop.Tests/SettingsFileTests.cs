/*
 * Checks the settings file on disk and the choice of language built on it, using a temporary
 * folder and a captured log for each case. Values are read back through a new SettingsFile on the
 * same folder, so an assertion sees what was really written and not what the first object
 * remembers.
 */
using Zandrel.Engine;
using Zandrel.TestSupport;
using Zandrel.Texts;

namespace Zandrel.Desktop.Tests;

public sealed class SettingsFileTests
{
    [Fact]
    public void A_value_survives_a_restart_and_writing_one_keeps_the_others()
    {
        using var folder = new TempFolder();
        // The file starts with a nested value that Set is not asked to touch, which shows that
        // writing Language keeps the rest.
        File.WriteAllText(folder.File(SettingsFile.FileName), """{ "Window": { "Width": 800 }, "Language": "en" }""");
        var log = new DebugLog();
        log.StartCapture();

        Assert.True(new SettingsFile(folder.Root, log).Set("Language", "ko"));

        var again = new SettingsFile(folder.Root, log);
        Assert.Equal("ko", again.GetString("Language"));
        Assert.Equal(800, (int)again.Get("Window")!["Width"]!);
        Assert.DoesNotContain(log.Captured, l => l.Level == LogLevel.Error);
        // No temporary file may be left beside the settings after a successful write.
        Assert.False(File.Exists(folder.File(SettingsFile.FileName + ".tmp")));
    }

    /// <summary>
    /// The cases are an object that breaks off, valid JSON whose root is not an object, and text
    /// that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"Language\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_set_aside_with_one_error_and_the_defaults_are_used(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File(SettingsFile.FileName);
        File.WriteAllText(path, content);
        var log = new DebugLog();
        log.StartCapture();

        var settings = new SettingsFile(folder.Root, log);

        Assert.Null(settings.GetString("Language"));
        Assert.Single(log.Captured, l => l.Level == LogLevel.Error);
        Assert.Equal(content, File.ReadAllText(path + ".damaged"));
        // Setting the damaged file aside must leave the settings usable: a new value can still be
        // written and read back.
        Assert.True(settings.Set("Language", "ko"));
        Assert.Equal("ko", new SettingsFile(folder.Root, log).GetString("Language"));
    }

    [Theory]
    [InlineData(new[] { "--language", "ko" }, null, "ko")]
    [InlineData(new string[0], "ko", "ko")]
    [InlineData(new[] { "--language", "en" }, "ko", "en")]
    public void The_command_line_wins_over_the_remembered_language(string[] args, string? remembered, string expected)
    {
        using var folder = new TempFolder();
        var log = new DebugLog();
        log.StartCapture();
        var file = new SettingsFile(folder.Root, log);
        if (remembered is not null)
        {
            file.Set("Language", remembered);
        }
        DesktopSettings? settings = null;
        // Run parses the arguments and passes the settings to the callback, which only keeps them
        // and returns 0, so no game is started.
        DesktopOptions.Run([.. args, "--data-dir", folder.Root], s =>
        {
            settings = s;
            return 0;
        }, TextWriter.Null);

        var language = DesktopHost.ChooseLanguage(settings!, file);

        Assert.Equal(expected, Languages.Code(language.Current));
        // A later choice must replace the remembered one. With no argument and "ko" remembered,
        // the current language is Korean, English is chosen, and the file may no longer say "ko".
        language.Choose(language.Current == Language.Korean ? Language.English : Language.Korean);
        Assert.NotEqual(expected, new SettingsFile(folder.Root, log).GetString("Language"));
    }
}
