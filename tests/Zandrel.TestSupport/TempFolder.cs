namespace Zandrel.TestSupport;

/// <summary>
/// A fresh folder under the system's temporary folder, deleted with everything in it on dispose. One still in use
/// (a file held by a killed game, a queue closing in the background) is left behind, which is harmless.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "zandrel-test-") => Root = Create(prefix);

    public string Root { get; }

    /// <summary>The path of <paramref name="name"/> in the folder.</summary>
    public string File(string name) => Path.Combine(Root, name);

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

    public void Dispose() => Delete(Root);

    /// <summary>Makes a fresh folder whose name starts with <paramref name="prefix"/> and returns its path.</summary>
    public static string Create(string prefix)
    {
        var folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Deletes the folder with everything in it, leaving it behind when that cannot be done now.</summary>
    public static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
