/*
 * Checks on Linux that FileKind tells regular files, folders, links, special files and missing
 * paths apart, both for the path itself and for what a link leads to.
 */
namespace Checkpoint.Platform.Tests.Storage;

public class FileKindTests
{
    [Fact]
    public void Regular_files_are_told_from_folders_links_fifos_and_devices()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("FIFOs and devices are made the Linux way");
        using var dir = new Services.TempDir();
        var file = dir.File("file", "x");
        var folder = dir.File("folder");
        Directory.CreateDirectory(folder);
        var fifo = dir.File("fifo");
        KeyValueStoreTests.MakeFifo(fifo);
        var toFile = dir.File("to-file");
        File.CreateSymbolicLink(toFile, file);
        var toZero = dir.File("to-zero");
        File.CreateSymbolicLink(toZero, "/dev/zero");

        // Of judges the link itself, so both links are Link whatever they point to, and a missing
        // path is an answer rather than an exception.
        Assert.Equal(
            [FileKindOf.Regular, FileKindOf.Folder, FileKindOf.Special, FileKindOf.Link, FileKindOf.Link, FileKindOf.Special, FileKindOf.Missing],
            new[] { file, folder, fifo, toFile, toZero, "/dev/null", dir.File("none") }.Select(FileKind.Of));
        // Target looks through the link instead: one leads to a regular file, the other to a
        // device.
        Assert.Equal([FileKindOf.Regular, FileKindOf.Special], new[] { toFile, toZero }.Select(FileKind.Target));
        // Null means the path may be used; otherwise the result is a phrase that fits into an
        // error message.
        Assert.Null(FileKind.NotRegular(toFile, followLink: true));
        Assert.Equal("a link", FileKind.NotRegular(toFile, followLink: false));
        Assert.Equal("a FIFO or a device", FileKind.NotRegular(fifo, followLink: false));
    }
}
