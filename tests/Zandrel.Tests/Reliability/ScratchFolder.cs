namespace Zandrel.Tests.Reliability;

/// <summary>
/// A temporary folder for one test. The game writes some files from background work (its analytics queue), which can
/// still be finishing when the test ends, so removal tries a few times and then leaves the folder to the system.
/// </summary>
internal sealed class ScratchFolder : IDisposable
{
    private readonly DirectoryInfo _folder;

    public ScratchFolder(string prefix) => _folder = Directory.CreateTempSubdirectory(prefix);

    public string Path => _folder.FullName;

    public void Dispose()
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            try
            {
                if (Directory.Exists(Path))
                {
                    Directory.Delete(Path, recursive: true);
                }
                return;
            }
            catch (IOException)
            {
                Thread.Sleep(25);
            }
            catch (UnauthorizedAccessException)
            {
                return;
            }
        }
    }
}
