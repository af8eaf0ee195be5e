/*
 * Checks that AtomicFile.Write replaces a file's contents completely or not at all, working in a
 * temporary folder with a fresh name for each test instance.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Nothing creates the folder before the first write, and deleting a missing folder would
        // throw.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_write_creates_the_folder_and_replaces_the_old_contents()
    {
        string path = Path.Combine(folder, "deep", "file.bin");
        AtomicFile.Write(path, [1, 2, 3]);
        AtomicFile.Write(path, [4, 5]);

        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_write_that_fails_halfway_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(folder, "file.bin");
        AtomicFile.Write(path, [1, 2, 3]);

        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            // Two bytes go out before the throw, so a write straight into the target would leave
            // 9, 9 instead of 1, 2, 3.
            stream.Write([9, 9]);
            throw new IOException("disk full");
        }));

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(folder));
    }
}
