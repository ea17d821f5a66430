/*
 * Checks the values and files behind the desktop sign-in: player names made from system user
 * names, the saved profile, the region, the device account and the avatar picture. The tests that
 * touch files build a store over a temporary folder, write or damage its file, and load it again.
 * xUnit creates the class anew for each test case, so the constructor and Dispose give every case
 * an empty folder of its own.
 */
using System.Globalization;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Services.SignIn;

namespace Zandrel.Tests.Online;

/// <summary>The desktop sign-in's files and values: the profile, the default name, the region, the device account file.</summary>
public sealed class MainGuiDesktopProfileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zandrel-profile-" + Guid.NewGuid().ToString("N"));

    public MainGuiDesktopProfileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Names under three characters or made only of digits get "Player " in front, and a name with
    /// nothing usable becomes "Player". Runs of spaces shrink to one before the cut at 25
    /// characters, so the long gap after "ab" costs no letters. Invisible characters are dropped,
    /// and of five stacked accents three remain.
    /// </summary>
    [Theory]
    [InlineData("anna", "anna")]
    [InlineData("  Åsa   Öberg  ", "Åsa Öberg")]
    [InlineData("o'brien<script>", "obrienscript")]
    [InlineData("jo", "Player jo")]
    [InlineData("", "Player")]
    [InlineData("$%&", "Player")]
    [InlineData("first.last_name-2", "first.last_name-2")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwxy")]
    [InlineData("a\u0301bc\u202Ed", "ábcd")]
    [InlineData("ab                     cdefghijklmnop", "ab cdefghijklmnop")]
    [InlineData("2024", "Player 2024")]
    [InlineData("\u3164\u3164\u3164", "Player")]
    [InlineData("a\u200Bnn\u00ADa", "anna")]
    [InlineData("q\u0300\u0301\u0302\u0303\u0304ueen", "q\u0300\u0301\u0302ueen")]
    public void ASystemUserNameBecomesANameTheBackendTakes(string user, string name) =>
        Assert.Equal(name, PlayerProfileStore.NameFromSystem(user));

    [Fact]
    public void AMissingProfileIsWrittenWithTheDefaultsAndReadBack()
    {
        var store = new PlayerProfileStore(_folder);
        var first = store.Load();

        Assert.True(File.Exists(store.FilePath));
        Assert.Equal(new PlayerProfile(PlayerProfileStore.NameFromSystem(Environment.UserName), ""), first);
        store.Save(first with { Email = "x@example.org" });
        // A second store reads the file from disk, so the match cannot come from anything the
        // first one holds in memory.
        Assert.Equal(first with { Email = "x@example.org" }, new PlayerProfileStore(_folder).Load());
    }

    /// <summary>
    /// The last case is valid JSON with a number as the name: the name falls back to the default
    /// but the email is kept. The file must stay untouched, so that a user's broken edit is not
    /// overwritten.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ broken")]
    [InlineData("{ \"Name\": 5, \"Email\": \"x@y.z\" }")]
    public void AnUnreadableProfileGivesTheDefaultNameAndIsLeftAsItIs(string content)
    {
        var store = new PlayerProfileStore(_folder);
        File.WriteAllText(store.FilePath, content);

        var profile = store.Load();

        Assert.Equal(PlayerProfileStore.NameFromSystem(Environment.UserName), profile.Name);
        Assert.Equal(content.StartsWith('{') && content.Contains("Email", StringComparison.Ordinal) ? "x@y.z" : "", profile.Email);
        Assert.Equal(content, File.ReadAllText(store.FilePath));
    }

    /// <summary>
    /// A culture without a region, or with a numeric one such as 419, gives an empty string; only
    /// the invariant culture gives null.
    /// </summary>
    [Theory]
    [InlineData("sv-SE", "SE")]
    [InlineData("en-US", "US")]
    [InlineData("pt-BR", "BR")]
    [InlineData("en", "")]
    [InlineData("es-419", "")]
    [InlineData("", null)]
    public void TheDeviceRegionComesFromTheCulture(string culture, string? country) =>
        Assert.Equal(country, DesktopGameServices.CountryOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void TheDeviceAccountFileIsTheUsersAloneAndNeverPrintsTheCredential()
    {
        var store = new DeviceCredentialStore(_folder);
        var account = new DeviceCredentialStore.Account(new string('c', 32), "Zx9_" + new string('Q', 39));

        store.Save(account);

        Assert.Equal(account, store.Load());
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
            // Opens the file to other users on purpose: loading must narrow the rights back to the
            // owner, not only saving.
            File.SetUnixFileMode(store.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            store.Load();
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        }
        Assert.DoesNotContain(account.DeviceCredential, account.ToString(), StringComparison.Ordinal);
        // The account file must be the only one in the folder, so saving may leave no temporary
        // file beside it.
        Assert.Equal([DeviceCredentialStore.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The name is built from the host in lower case and the port, with 443 filled in for https and
    /// the path ignored. Characters outside the plain set become underscores, so "[::1]" turns into
    /// "___1_".
    /// </summary>
    [Theory]
    [InlineData("http://Scores.Example.com:5080/", "device-account-scores.example.com-5080.json")]
    [InlineData("https://scores.example.com/zandrel/", "device-account-scores.example.com-443.json")]
    [InlineData("http://[::1]:8080/", "device-account-___1_-8080.json")]
    public void EachSharedServerKeepsItsOwnAccountFile(string server, string file)
    {
        Assert.Equal(file, DeviceCredentialStore.FileNameFor(new Uri(server)));
        Assert.NotEqual(DeviceCredentialStore.FileName, file);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("not json")]
    [InlineData("{ \"AccountId\": \"ABC\", \"DeviceCredential\": \"short\" }")]
    public void AFileThatHoldsNoAccountIsRefusedAsUnreadable(string content)
    {
        var store = new DeviceCredentialStore(_folder);
        File.WriteAllText(store.FilePath, content);

        var error = Assert.Throws<InvalidDataException>(store.Load);
        // The message must not repeat the credential found in the file, since error texts can end
        // up in logs.
        Assert.DoesNotContain("short", error.Message, StringComparison.Ordinal);
        // A missing file is no error: it means that there is no account yet, and the result is
        // null.
        Assert.Null(new DeviceCredentialStore(Path.Combine(_folder, "elsewhere")).Load());
    }

    [Fact]
    public void TheAvatarIsTheSamePictureForTheSameAccountAndAnotherForAnother()
    {
        var a = AvatarPicture.Pixels("0123456789abcdef0123456789abcdef");
        var again = AvatarPicture.Pixels("0123456789abcdef0123456789abcdef");
        var b = AvatarPicture.Pixels("fedcba9876543210fedcba9876543210");

        Assert.Equal(AvatarPicture.Size * AvatarPicture.Size * 4, a.Length);
        Assert.Equal(a, again);
        Assert.NotEqual(a, b);
        // Round: the corners are see-through, the middle is not.
        Assert.Equal(0, a[3]);
        // Four bytes make a pixel, row by row, so this is the alpha byte of the pixel in the
        // middle row and column.
        Assert.Equal(255, a[(((AvatarPicture.Size / 2) * AvatarPicture.Size) + (AvatarPicture.Size / 2)) * 4 + 3]);
    }
}
