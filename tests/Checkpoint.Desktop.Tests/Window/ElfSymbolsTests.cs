
/*
 * Checks ElfSymbols from both sides: Read must find the wanted names in the real raylib library,
 * and Parse and Read must return null, not throw, on empty, non-ELF, truncated or missing input.
 */
namespace Checkpoint.Desktop.Tests.Window;

public class ElfSymbolsTests
{
    private static readonly string[] Wanted = ["InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "MouseButtonCallback"];

    [Fact]
    public void The_shipped_raylib_library_names_the_window_callbacks_every_click_is_read_through()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(library)) Assert.Skip("no linux-x64 raylib library beside the tests");

        var symbols = ElfSymbols.Read(library, Wanted);

        Assert.NotNull(symbols);
        // Sorted on both sides, so the order found is free, but a missing or extra name fails.
        Assert.Equal(Wanted.Order(), symbols.Keys.Order());
        // In ELF a symbol that is only imported has the value 0, so a name alone does not prove a
        // definition.
        Assert.All(symbols.Values, address => Assert.NotEqual(0UL, address));
    }

    [Fact]
    public void Anything_but_a_whole_elf_file_gives_no_symbols_and_no_exception()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // Without the library, six bytes stand in: the ELF magic, then 2 and 1 for 64-bit
        // little-endian, ending well inside the 64-byte header.
        byte[] elfHead = File.Exists(library) ? File.ReadAllBytes(library)[..4096] : [0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1];

        Assert.Null(ElfSymbols.Parse([], Wanted));
        Assert.Null(ElfSymbols.Parse("not a library at all, just some text"u8.ToArray(), Wanted));
        // the header promises section tables beyond the end of what is there
        Assert.Null(ElfSymbols.Parse(elfHead, Wanted));
        Assert.Null(ElfSymbols.Read("/nonexistent/libraylib.so", Wanted));
    }
}
