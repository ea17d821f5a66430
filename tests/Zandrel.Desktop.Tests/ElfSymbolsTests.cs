/*
 * Runs ElfSymbols.Functions, which maps wanted function names to addresses, on the raylib library
 * in the test output and on damaged or unrelated input. It takes either a path or the bytes of a
 * file. Input it cannot use has to give an empty result, not an exception.
 */
namespace Zandrel.Desktop.Tests;

/// <summary>Function addresses from an ELF file's full symbol table: the shipped raylib library, and files that are not such a library.</summary>
public sealed class ElfSymbolsTests
{
    private static readonly HashSet<string> Wanted = ["InitWindow", "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];

    private static string ShippedRaylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_raylib_for_linux_names_the_window_library_functions_the_mouse_needs()
    {
        var found = ElfSymbols.Functions(ShippedRaylib, Wanted);

        // Both sides are sorted because neither collection promises an order; equality then means
        // no name is missing and none is extra.
        Assert.Equal(Wanted.Order(StringComparer.Ordinal), found.Keys.Order(StringComparer.Ordinal));
        // Four different addresses rule out a reader that gives the same one for several names.
        // The 4 is the size of Wanted and has to change with it.
        Assert.Equal(4, found.Values.Distinct().Count());
    }

    public static TheoryData<string, byte[]> NotALibrary()
    {
        var shipped = File.ReadAllBytes(ShippedRaylib);
        var random = new byte[4096];
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(11).NextBytes(random);
        var badSections = (byte[])shipped.Clone();
        // Offset 0x28 of a 64-bit ELF header holds the position of the section table. This value
        // is so near the top of the range that adding one 64-byte entry wraps round to 55, so a
        // bounds check that adds first would pass. The change goes into a clone because the rows
        // below still slice the intact bytes.
        BitConverter.GetBytes(ulong.MaxValue - 8).CopyTo(badSections, 0x28);
        return new()
        {
            { "empty", [] },
            { "random bytes", random },
            { "a text file", "InitWindow glfwSetMouseButtonCallback"u8.ToArray() },
            { "the header alone", shipped[..0x40] },
            { "cut in the middle", shipped[..(shipped.Length / 2)] },
            { "section table past the end", badSections },
        };
    }

    [Theory]
    [MemberData(nameof(NotALibrary))]
    public void A_file_that_is_not_a_whole_library_yields_nothing_and_throws_nothing(string what, byte[] bytes)
    {
        // The name is there only to label the row in the test results.
        _ = what;
        Assert.Empty(ElfSymbols.Functions(bytes, Wanted));
    }

    [Fact]
    public void A_missing_file_yields_nothing()
    {
        Assert.Empty(ElfSymbols.Functions(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N") + ".so"), Wanted));
    }
}
