using Microsoft.Data.Sqlite;
using Zandrel.Engine.Hosting;
using Zandrel.Pan;
using Zandrel.Quiz;

namespace Zandrel.Tests.Reliability;

/// <summary>
/// The shipped equation database damaged on disk, and the game started the way it ships (the database found under
/// the asset root, the title screen first, play pressed by the autoplayer): one clear error names the file, the play
/// screen shows its message instead of questions, nothing crashes, and the way back to the title works.
/// </summary>
[Collection("Engine statics")]
public sealed class DamagedEquationDataTests : IDisposable
{
    private const string ErrorPanel = "Menus/" + PanSceneMenus.DataErrorPanelName;
    private readonly DirectoryInfo _assets = Directory.CreateTempSubdirectory("zandrel-damaged-assets-");

    public void Dispose() => _assets.Delete(recursive: true);

    public static TheoryData<string> Damages => ["truncated", "random bytes", "a page zeroed"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void TheGameStartsSaysTheDataIsDamagedOnceAndShowsTheMessage(string damage)
    {
        var database = AssetsWithDamagedDatabase(damage);
        using var game = new GameHarness(new HeadlessOptions { AssetRoot = _assets.FullName, Seed = 2 },
            new GameOptions { AutoplayAccuracy = 1, Seed = 2 }).Start();

        game.Host.Step(240); // the title, the play button, the play screen
        Assert.Equal(ZandrelGame.PanScene, game.Engine.ActiveSceneName);
        var dataErrors = game.Host.Errors.Where(e => e.StartsWith("Equation data " + database, StringComparison.Ordinal)).ToArray();
        var error = Assert.Single(dataErrors);
        Assert.Contains("damaged", error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
        Assert.True(game.Engine.FindPath(ErrorPanel)!.ActiveInHierarchy);
        Assert.Equal(PanTexts.DataMissing.English, game.Host.Get<Zandrel.Engine.Widgets.TextLabel>(ErrorPanel + "/Panel/Message").Text);
        Assert.Equal("The equation data is missing or damaged", PanTexts.DataMissing.English);

        // The screen waits with its message; nothing fails underneath it, and no question was ever made.
        game.Host.Step(600);
        Assert.DoesNotContain(game.Host.Errors, IsCaughtCrash);
        Assert.DoesNotContain(game.Host.LogLines, l => l.StartsWith("Get Stage EQ : ", StringComparison.Ordinal));
        Assert.Single(game.Host.Errors, e => e.StartsWith("Equation data ", StringComparison.Ordinal));

        game.Host.Click(ErrorPanel + "/Panel/TitleButton");
        Assert.Equal(ZandrelGame.TitleScene, game.Engine.ActiveSceneName);
    }

    /// <summary>The lines the engine writes when it catches an exception of the game (a hook, a routine, a timer, posted work).</summary>
    private static bool IsCaughtCrash(string error) =>
        error.Contains(" failed in its ", StringComparison.Ordinal)
        || (error.StartsWith("Routine of ", StringComparison.Ordinal) && error.Contains(" failed and ended", StringComparison.Ordinal))
        || (error.StartsWith("Timer of ", StringComparison.Ordinal) && error.Contains(" failed: ", StringComparison.Ordinal))
        || error.StartsWith("Main-thread work failed", StringComparison.Ordinal)
        || error.StartsWith("Click handler of button ", StringComparison.Ordinal);

    /// <summary>An asset root like the shipped one (linked), whose database file is a damaged copy; returns its path.</summary>
    private string AssetsWithDamagedDatabase(string damage)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var entry in new DirectoryInfo(shipped).EnumerateFileSystemInfos())
        {
            if (entry.Name != "data")
            {
                var link = Path.Combine(_assets.FullName, entry.Name);
                if (entry is DirectoryInfo)
                {
                    Directory.CreateSymbolicLink(link, entry.FullName);
                }
                else
                {
                    File.CreateSymbolicLink(link, entry.FullName);
                }
            }
        }
        var original = Path.Combine(shipped, ZandrelGame.EquationDatabaseFile);
        var bytes = File.ReadAllBytes(original);
        byte[] damaged;
        switch (damage)
        {
            case "truncated":
                damaged = bytes[..(bytes.Length / 2)];
                break;
            case "random bytes":
                damaged = new byte[bytes.Length];
                new Random(31).NextBytes(damaged);
                break;
            case "a page zeroed":
                // The page that holds the first table's rows, as the file's own schema says.
                var pageSize = (bytes[16] << 8) | bytes[17];
                var page = RootPage(original, EquationTables.Names[0]);
                damaged = (byte[])bytes.Clone();
                Array.Clear(damaged, (page - 1) * pageSize, pageSize);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
        var path = Path.Combine(_assets.FullName, ZandrelGame.EquationDatabaseFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, damaged);
        return path;
    }

    private static int RootPage(string database, string table)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT rootpage FROM sqlite_schema WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", table);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
