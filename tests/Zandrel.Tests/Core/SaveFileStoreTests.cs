/*
 * Exercises SaveFileStore against a real temporary folder: reading, replacing the save through a
 * temporary file, and setting an unreadable save aside. Test methods get their own instance from
 * xUnit, and so their own folder and store, which Dispose deletes with its contents. Failures are
 * provoked by putting a folder or a regular file where the store needs the opposite. The tests
 * then inspect the disk as well as the returned status, since a failed write must leave earlier
 * data in place.
 */
using Zandrel.Core;

namespace Zandrel.Tests.Core;

public sealed class SaveFileStoreTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("zandrel-save-");
    private readonly SaveFileStore _store;

    /// <summary>
    /// Field initializers run before the constructor body, so the folder already exists here.
    /// </summary>
    public SaveFileStoreTests() => _store = new SaveFileStore(_root.FullName);

    public void Dispose() => _root.Delete(recursive: true);

    private static readonly GameData s_old = new(120, true, false, 7);
    private static readonly GameData s_new = new(-3, false, false, 32);

    [Fact]
    public void FilePath_IsTheFolderFollowedByTheFileName()
    {
        Assert.Equal(_root.FullName + "/GameData.dat", _store.FilePath);
        Assert.Equal(_root.FullName + "/GameData.dat.bad", _store.BadFilePath);
    }

    [Fact]
    public void Read_WithoutAFile_IsMissing()
    {
        Assert.Equal(SaveReadStatus.Missing, _store.Read().Status);
        // A missing parent folder also counts as no save, not as an unreadable one.
        Assert.Equal(SaveReadStatus.Missing, new SaveFileStore(_root.FullName + "/no/such/folder").Read().Status);
    }

    [Fact]
    public void Write_ThenRead_GivesTheRecord_AndLeavesOnlyTheSaveFile()
    {
        _store.Write(s_old);

        var read = _store.Read();

        Assert.Equal(SaveReadStatus.Ok, read.Status);
        Assert.Equal(s_old, read.Data);
        Assert.Equal(SaveFileFormat.Encode(s_old), File.ReadAllBytes(_store.FilePath));
        // The folder listing shows that the temporary file is gone after a successful write.
        Assert.Equal(["GameData.dat"], _root.GetFileSystemInfos().Select(f => f.Name));
    }

    [Fact]
    public void Write_ReplacesTheOldFile()
    {
        // The old content is longer than a record, so the byte comparison below would catch
        // leftovers from an overwrite that did not shorten the file.
        File.WriteAllBytes(_store.FilePath, new byte[5_000]);
        _store.Write(s_old);
        _store.Write(s_new);

        Assert.Equal(s_new, _store.Read().Data);
        Assert.Equal(SaveFileFormat.Encode(s_new), File.ReadAllBytes(_store.FilePath));
    }

    [Fact]
    public void Write_OverAStaleTemporaryFile_Succeeds()
    {
        // Stands for a temporary file left by an interrupted write; it must neither block the next
        // write nor leak its extra bytes into the save.
        File.WriteAllBytes(_store.TempFilePath, new byte[10_000]);

        _store.Write(s_new);

        Assert.Equal(s_new, _store.Read().Data);
        Assert.False(File.Exists(_store.TempFilePath));
    }

    /// <summary>
    /// Null content selects a real encoding without its last byte. An empty file exists, so it is
    /// Unreadable and not Missing.
    /// </summary>
    [Theory]
    [InlineData("empty", "")]
    [InlineData("text", "hiScore=3")]
    [InlineData("truncated", null)]
    public void Read_OfABadFile_IsUnreadableWithAReason(string name, string? content)
    {
        var bytes = content is null
            ? SaveFileFormat.Encode(s_old)[..^1]
            : System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(_store.FilePath, bytes);

        var read = _store.Read();

        Assert.Equal(SaveReadStatus.Unreadable, read.Status);
        Assert.False(string.IsNullOrWhiteSpace(read.Failure), name);
        Assert.Null(read.Data);
    }

    [Fact]
    public void Read_WhenTheSavePathIsAFolder_IsUnreadable()
    {
        // File.Exists returns false for a folder, so a check based on it alone would report
        // Missing here.
        Directory.CreateDirectory(_store.FilePath);

        Assert.Equal(SaveReadStatus.Unreadable, _store.Read().Status);
    }

    [Fact]
    public void Write_IntoAFolderUnderARegularFile_Throws()
    {
        var file = Path.Combine(_root.FullName, "afile");
        File.WriteAllText(file, "not a folder");
        // The parent is a regular file, so the folder sub cannot be created beneath it. The error
        // has to name the save path.
        var store = new SaveFileStore(file + "/sub");

        var error = Assert.ThrowsAny<IOException>(() => store.Write(s_new));

        Assert.Contains(store.FilePath, error.Message, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void FailedTemporaryFile_LeavesThePreviousFileIntact()
    {
        _store.Write(s_old);
        var before = File.ReadAllBytes(_store.FilePath);
        // A folder on the temporary path blocks the first stage of a write. The old save survives
        // only if it is left untouched until the new bytes are complete.
        Directory.CreateDirectory(_store.TempFilePath);

        Assert.ThrowsAny<IOException>(() => _store.Write(s_new));

        Assert.Equal(before, File.ReadAllBytes(_store.FilePath));
        Assert.Equal(s_old, _store.Read().Data);
    }

    [Fact]
    public void FailedReplace_RemovesTheTemporaryFile_AndLeavesTheTargetAlone()
    {
        // Here the temporary file can be written but the final replace fails, because a folder
        // occupies the target. The store has to clean up its temporary file and leave that
        // folder's contents alone.
        Directory.CreateDirectory(_store.FilePath);
        File.WriteAllText(Path.Combine(_store.FilePath, "keep"), "kept");

        var error = Assert.ThrowsAny<IOException>(() => _store.Write(s_new));

        Assert.Contains("GameData.dat", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(_store.TempFilePath));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_store.FilePath, "keep")));
    }

    [Fact]
    public void SetAsideUnreadable_MovesTheFile_AndReplacesAnOlderBadFile()
    {
        File.WriteAllText(_store.FilePath, "first");
        _store.SetAsideUnreadable();
        File.WriteAllText(_store.FilePath, "second");
        // The second call finds a .bad file already there and must overwrite it, so only the
        // latest unreadable save is kept.
        _store.SetAsideUnreadable();

        Assert.False(File.Exists(_store.FilePath));
        Assert.Equal("second", File.ReadAllText(_store.BadFilePath));
        Assert.Equal(SaveReadStatus.Missing, _store.Read().Status);
    }

    [Fact]
    public void SetAsideUnreadable_WithoutAFile_DoesNothing()
    {
        // With no save to move, an earlier .bad file must stay as it is.
        File.WriteAllText(_store.BadFilePath, "older");

        _store.SetAsideUnreadable();

        Assert.Equal("older", File.ReadAllText(_store.BadFilePath));
        Assert.False(File.Exists(_store.FilePath));
    }

    [Fact]
    public void SetAsideUnreadable_ThenWrite_GivesAFreshFile()
    {
        File.WriteAllText(_store.FilePath, "garbage");
        Assert.Equal(SaveReadStatus.Unreadable, _store.Read().Status);

        // Setting aside has to come before writing; in the other order the new save would be moved
        // away.
        _store.SetAsideUnreadable();
        _store.Write(s_new);

        Assert.Equal(s_new, _store.Read().Data);
        Assert.Equal("garbage", File.ReadAllText(_store.BadFilePath));
    }
}
