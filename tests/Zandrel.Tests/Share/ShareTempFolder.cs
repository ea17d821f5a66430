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

    /// <summary>A small shell script in the folder, executable, standing in for a desktop helper program.</summary>
    public string Script(string name, string body)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("The helper scripts are shell scripts.");
        }
        var path = File(name);
        System.IO.File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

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
