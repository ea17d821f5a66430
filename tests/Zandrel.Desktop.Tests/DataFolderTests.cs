/*
 * Checks how DataFolder.Resolve picks the data folder from a given path, a lookup of environment
 * variables and a host system. Both the lookup and the system are passed in, so the rules of each
 * system can be tested on one machine without touching the real environment.
 */
namespace Zandrel.Desktop.Tests;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData(HostSystem.Unix, "HOME=/home/ann", "/home/ann/.local/share/Zandrel")]
    [InlineData(HostSystem.Unix, "HOME=/home/ann;XDG_DATA_HOME=/data/ann", "/data/ann/Zandrel")]
    [InlineData(HostSystem.Unix, "HOME=/home/ann;XDG_DATA_HOME=relative/path", "/home/ann/.local/share/Zandrel")] // not absolute: ignored, as the XDG rules say
    [InlineData(HostSystem.Unix, "HOME=/home/ann;XDG_DATA_HOME=", "/home/ann/.local/share/Zandrel")]
    [InlineData(HostSystem.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/data/ann", "/Users/ann/Library/Application Support/Zandrel")]
    [InlineData(HostSystem.Windows, "APPDATA=/Users/ann/AppData/Roaming", "/Users/ann/AppData/Roaming/Zandrel")]
    public void Each_system_keeps_the_data_where_its_convention_says(HostSystem system, string variables, string expected)
    {
        // Splitting at the first "=" only keeps any later one in the value. "XDG_DATA_HOME=" thus
        // becomes an empty string, which is a different case from a variable that is not set and
        // looks up as null.
        var environment = variables.Split(';').Select(v => v.Split('=', 2)).ToDictionary(p => p[0], p => (string?)p[1]);

        Assert.Equal(expected, DataFolder.Resolve(null, name => environment.GetValueOrDefault(name), system));
    }

    [Fact]
    public void A_given_folder_wins_and_no_home_asks_for_one()
    {
        // The lookup answers "/ignored" to any name, so a result built from the environment would
        // show. The trailing slash of the given path is dropped.
        Assert.Equal("/tmp/mine", DataFolder.Resolve("/tmp/mine/", _ => "/ignored", HostSystem.Unix));
        // With neither a folder nor any variable there is nothing to fall back on, and the message
        // has to name the option that helps.
        var ex = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(null, _ => null, HostSystem.Unix));
        Assert.Contains("--data-dir", ex.Message, StringComparison.Ordinal);
    }
}
