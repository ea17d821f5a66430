/*
 * Exercises FileResources against real files: lookup by path without extension, folder listing,
 * sharing of loaded textures, background loading, and keeping ResolveFile inside the asset root.
 * xUnit builds a new instance of the class for each case, so the constructor gives every case its
 * own temporary folder with nothing loaded yet, and Dispose deletes that folder. A test first puts
 * files on disk through the write helpers and then asks the resources for them.
 */
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Resources;

namespace Zandrel.Engine.Tests;

/// <summary>Resources over a temporary folder "assets" with a sibling folder "outside" next to it.</summary>
public sealed class FileResourcesTests : IDisposable
{
    private readonly string _base = Directory.CreateTempSubdirectory("zandrel-res-").FullName;
    private readonly string _root;
    private readonly FileResources _resources;

    public FileResourcesTests()
    {
        _root = Path.Combine(_base, "assets");
        Directory.CreateDirectory(_root);
        _resources = new FileResources(_root);
    }

    public void Dispose() => Directory.Delete(_base, recursive: true);

    /// <summary>
    /// Paths are relative to the base folder, not to the asset root, so a resource needs the
    /// "assets/" prefix and a test can also place files beside the root. Missing parent folders are
    /// created on the way.
    /// </summary>
    private string Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(_base, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    /// <summary>
    /// The tests check names and sizes, not colours, so a zeroed buffer will do as long as it holds
    /// four bytes per pixel: 4 by 5 needs 80.
    /// </summary>
    private string WritePng(string relative, int width, int height) =>
        Write(relative, Png.EncodeRgba(width, height, new byte[width * height * 4]));

    [Fact]
    public void A_folder_lists_its_pictures_in_name_order_and_nothing_else()
    {
        // Written out of name order and with different widths, so the width check ties each name
        // to its own picture: a is 1 wide, b is 2, c is 3.
        WritePng("assets/seq/frame_b.png", 2, 1);
        WritePng("assets/seq/frame_a.png", 1, 1);
        WritePng("assets/seq/frame_c.png", 3, 1);
        Write("assets/seq/notes.txt", [1, 2, 3]);
        WritePng("assets/seq/deeper/frame_0.png", 1, 1);

        var textures = _resources.LoadFolder("seq");

        Assert.Equal(["seq/frame_a", "seq/frame_b", "seq/frame_c"], textures.Select(t => t.Name));
        Assert.Equal([1, 2, 3], textures.Select(t => t.Width));
        // Listing a folder and loading by path must share one object; two copies of equal content
        // would fail here.
        Assert.Same(_resources.LoadTexture("seq/frame_b"), textures[1]);
    }

    /// <summary>
    /// The last case names a picture without its extension, which is a valid texture path but not a
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("seq/frame_a")]
    public void A_missing_or_empty_folder_lists_nothing(string folder)
    {
        Directory.CreateDirectory(Path.Combine(_root, "empty"));
        WritePng("assets/seq/frame_a.png", 1, 1);

        Assert.Empty(_resources.LoadFolder(folder));
    }

    [Theory]
    [InlineData("textures/egg")]
    [InlineData("/textures/egg/")]
    [InlineData("textures\\egg")]
    public void A_texture_is_found_by_its_path_and_is_the_same_object_every_time(string path)
    {
        var file = WritePng("assets/textures/egg.png", 4, 5);

        var texture = _resources.LoadTexture(path);

        Assert.NotNull(texture);
        Assert.Same(texture, _resources.LoadTexture("textures/egg"));
        Assert.Equal((4, 5), (texture.Width, texture.Height));
        Assert.Equal(Path.GetFullPath(file), Path.GetFullPath(texture.FilePath!));
        // Loading fills in the size and the file path, but leaves the pixels unread.
        Assert.False(texture.HasPixels);
    }

    [Fact]
    public void A_missing_or_unreadable_texture_is_null()
    {
        // The right extension with the wrong content: the file is found, so the null below comes
        // from reading it.
        Write("assets/textures/fake.png", "not a png at all, just some text"u8.ToArray());

        Assert.Null(_resources.LoadTexture("textures/none"));
        Assert.Null(_resources.LoadTexture("textures/fake"));
    }

    [Fact]
    public void A_background_load_finishes_with_the_same_texture()
    {
        WritePng("assets/textures/egg.png", 4, 5);

        var request = _resources.LoadTextureAsync("textures/egg");

        // The time limit turns a load that never completes into a failed test instead of a hang. A
        // missing texture must reach IsDone too, with a null asset.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(30)));
        Assert.Same(_resources.LoadTexture("textures/egg"), request.Asset);
        var missing = _resources.LoadTextureAsync("textures/none");
        Assert.True(SpinWait.SpinUntil(() => missing.IsDone, TimeSpan.FromSeconds(30)));
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void A_picture_outside_the_resources_loads_by_its_full_path()
    {
        var file = WritePng("data/avatar.png", 8, 8);

        var texture = _resources.LoadTextureFromFile(file);

        // The name is the bare file name here, unlike folder textures, whose names keep their
        // path, as in "seq/frame_a".
        Assert.Equal("avatar", texture?.Name);
        Assert.Null(_resources.LoadTextureFromFile(Path.Combine(_base, "data", "none.png")));
    }

    [Theory]
    [InlineData("click.wav")]
    [InlineData("click.ogg")]
    [InlineData("click.mp3")]
    public void A_sound_is_found_by_its_path_without_extension(string file)
    {
        var full = Write("assets/sounds/" + file, [0]);

        var clip = _resources.LoadClip("sounds/click");

        Assert.Equal("click", clip?.Name);
        Assert.Equal(Path.GetFullPath(full), clip?.FilePath);
        Assert.Null(_resources.LoadClip("sounds/boom"));
    }

    /// <summary>
    /// The last case climbs with ".." but ends up inside the root again, so it must still resolve.
    /// </summary>
    [Theory]
    [InlineData("data/equations.db")]
    [InlineData("/data/equations.db")]
    [InlineData("data/../data/equations.db")]
    public void Resolve_file_gives_the_full_path_of_a_resource_file(string path)
    {
        var full = Write("assets/data/equations.db", [1]);

        Assert.Equal(Path.GetFullPath(full), _resources.ResolveFile(path));
    }

    /// <summary>
    /// "assets-copy" begins with the same letters as the root "assets", so comparing path text
    /// without a separator after the root would let it through.
    /// </summary>
    [Theory]
    [InlineData("../outside/secret.txt")]
    [InlineData("data/../../outside/secret.txt")]
    [InlineData("..\\outside\\secret.txt")]
    [InlineData("../assets-copy/secret.txt")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("data/missing.db")]
    public void Resolve_file_never_leaves_the_asset_root_and_finds_no_missing_file(string path)
    {
        Write("outside/secret.txt", [1]);
        Write("assets-copy/secret.txt", [1]);
        Directory.CreateDirectory(Path.Combine(_root, "data"));

        Assert.Null(_resources.ResolveFile(path));
    }

    [Fact]
    public void An_asset_root_given_with_a_trailing_separator_still_resolves_files()
    {
        var full = Write("assets/data/equations.db", [1]);
        var resources = new FileResources(_root + Path.DirectorySeparatorChar);

        Assert.Equal(Path.GetFullPath(full), resources.ResolveFile("data/equations.db"));
        Assert.Null(resources.ResolveFile("../outside/secret.txt"));
    }
}
