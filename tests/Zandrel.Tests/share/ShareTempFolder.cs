namespace Zandrel.Tests.Share;

/// <summary>A fresh folder under the temporary folder, deleted with everything in it on dispose.</summary>
internal sealed class ShareTempFolder : IDisposable
{
    public ShareTempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zandrel-share-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
