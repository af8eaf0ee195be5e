/*
 * Checks how SettingsStore copes when settings.json is unusable or its folder cannot be written.
 * Each test sets up the obstacle in a temporary folder, opens a store that reports through
 * warnings.Add, and then looks at the warnings, the values and the disk. Whatever blocks the file
 * is expected to move to a settings.json.corrupt-* name with one warning, after which the store
 * starts from defaults and can save again. The warnings list is shared by the stores a test opens,
 * so a count taken after reopening also shows that the second open added none.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreDamageTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> warnings = new();

    public void Dispose() => folder.Dispose();

    private SettingsStore Open() => SettingsStore.Open(folder.Path, warnings.Add);

    private string SettingsFile => folder.File("settings.json");

    /// <summary>
    /// The first item labels the case in failure messages, the second is the exact file content.
    /// Well-formed JSON counts as damage too when a value does not fit: 3000000000 is above
    /// int.MaxValue (2147483647), and 1e39 is above float's limit of about 3.4e38. In the last row
    /// the padding alone is MaxFileBytes long, so the text around it pushes the file over the
    /// limit.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "not JSON", Encoding.UTF8.GetBytes("UI=1") },
        { "cut off mid-write", Encoding.UTF8.GetBytes("""{"ints": {"UI": 1""") },
        { "binary junk", [0x89, 0x50, 0x4E, 0x47, 0x00, 0xFF, 0xFE, 0x7B, 0x0D, 0x0A] },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "an array", Encoding.UTF8.GetBytes("""[{"UI": 1}]""") },
        { "a number", Encoding.UTF8.GetBytes("5") },
        { "ints as an array", Encoding.UTF8.GetBytes("""{"ints": [1, 2]}""") },
        { "ints as null", Encoding.UTF8.GetBytes("""{"ints": null}""") },
        { "a fraction among the ints", Encoding.UTF8.GetBytes("""{"ints": {"UI": 1.5}}""") },
        { "an int beyond 32 bits", Encoding.UTF8.GetBytes("""{"ints": {"UI": 3000000000}}""") },
        { "text among the floats", Encoding.UTF8.GetBytes("""{"floats": {"save": "fast"}}""") },
        { "a null value", Encoding.UTF8.GetBytes("""{"floats": {"save": null}}""") },
        { "a key twice", Encoding.UTF8.GetBytes("""{"ints": {"UI": 1, "UI": 2}}""") },
        { "a key as int and float", Encoding.UTF8.GetBytes("""{"ints": {"save": 1}, "floats": {"save": 2.5}}""") },
        { "a float that is not a number", Encoding.UTF8.GetBytes("""{"floats": {"volume": "NaN"}}""") },
        { "an infinite float", Encoding.UTF8.GetBytes("""{"floats": {"volume": "-Infinity"}}""") },
        { "a float too large", Encoding.UTF8.GetBytes("""{"floats": {"volume": 1e39}}""") },
        { "larger than any settings file", Encoding.UTF8.GetBytes($"{{\"ints\": {{\"UI\": 1}}, \"pad\": \"{new string(' ', SettingsStore.MaxFileBytes)}\"}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsSetAsideAndDefaultsAreRead(string damage, byte[] content)
    {
        File.WriteAllBytes(SettingsFile, content);

        using (SettingsStore store = Open())
        {
            Assert.True(warnings.Count == 1, $"{damage}: expected one warning, got {warnings.Count}");
            Assert.Contains("settings.json", warnings[0]);
            // The oversized row holds a well-formed UI of 1, yet 0 is expected: nothing is
            // salvaged from a file that is set aside.
            Assert.Equal(0, store.GetInt("UI"));
            Assert.Equal(2f, store.GetFloat("save", 2f));

            string aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.json.corrupt-*"));
            Assert.Equal(content, File.ReadAllBytes(aside));
            // The name must be free as soon as the store is open, before anything is saved; the
            // SetInt below then produces a new file on Dispose.
            Assert.False(File.Exists(SettingsFile));

            store.SetInt("UI", 1);
        }

        using SettingsStore reopened = Open();
        Assert.Equal(1, reopened.GetInt("UI"));
        Assert.Single(warnings);
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsSetAside()
    {
        Directory.CreateDirectory(SettingsFile);
        // Finding this file under the new name shows that the folder was moved with its contents,
        // not deleted or recreated.
        File.WriteAllText(Path.Combine(SettingsFile, "inside.txt"), "kept");

        using (SettingsStore store = Open())
        {
            Assert.Single(warnings);
            string aside = Assert.Single(Directory.GetDirectories(folder.Path, "settings.json.corrupt-*"));
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
            store.SetInt("UI", 1);
        }

        using SettingsStore reopened = Open();
        Assert.Equal(1, reopened.GetInt("UI"));
        Assert.Single(warnings);
    }

    [Fact]
    public void AFailingWriteWarnsOnceKeepsTheValuesAndSavesThemOnQuitOnceTheDiskRecovers()
    {
        // A plain file where the settings folder should be: every write fails, even for root.
        string blocked = folder.File("blocked");
        File.WriteAllText(blocked, "");
        SettingsStore store = SettingsStore.Open(blocked, warnings.Add);
        // Opening finds no settings and stays silent, so the single warning expected below has to
        // come from a failed write.
        Assert.Empty(warnings);

        store.SetInt("SavedScene", 2);
        store.Flush();
        store.SetInt("SavedScene", 3);
        store.SetFloat("save", 4f);
        store.Flush();
        store.Flush();

        // Flush ran three times against the blocked path, the last time without a new change, and
        // together they may warn only once.
        Assert.Single(warnings);
        Assert.Equal(3, store.GetInt("SavedScene"));
        Assert.Equal(4f, store.GetFloat("save"));

        // This frees the name so that Dispose can create the folder. No value is set after the
        // failed flushes, so 3 and 4 reach the disk only if a failed write leaves the changes
        // marked as unsaved.
        File.Delete(blocked);
        store.Dispose();

        using SettingsStore reopened = SettingsStore.Open(blocked, warnings.Add);
        Assert.Equal(3, reopened.GetInt("SavedScene"));
        Assert.Equal(4f, reopened.GetFloat("save"));
        Assert.Single(warnings);
    }

    [Fact]
    public void AByteOrderMarkBeforeGoodSettingsIsNotDamage()
    {
        // The first three bytes are the UTF-8 byte order mark; the store has to skip them and
        // still read both sections.
        File.WriteAllBytes(SettingsFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"ints": {"UI": 4}, "floats": {"volume": 0.5}}""")]);

        using SettingsStore store = Open();

        Assert.Empty(warnings);
        Assert.Equal(4, store.GetInt("UI"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
    }

    public static TheoryData<string> NotFiles => new() { "a named pipe", "a link to an endless device" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task WhatIsNotARegularFileIsSetAsideWithoutHanging(string kind)
    {
        // Windows has neither mkfifo nor /dev/zero, so there the test returns early and counts as
        // passed.
        if (OperatingSystem.IsWindows())
            return;
        // Reading /dev/zero never reaches an end, so the store must find out what kind of entry it
        // has before it reads.
        if (kind == "a named pipe")
            MakePipe(SettingsFile);
        else
            File.CreateSymbolicLink(SettingsFile, "/dev/zero");

        // A hang guard: reading the pipe would wait for a writer for ever.
        using var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Contains("not a regular file", Assert.Single(warnings));
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, "settings.json.corrupt-*"));
        store.SetInt("UI", 1);
        store.Flush();
        // The first store is still open here, so it is the Flush above, not Dispose, that makes
        // the value visible to a second one.
        Assert.Equal(1, SettingsStore.Open(folder.Path, warnings.Add).GetInt("UI"));
    }

    private static void MakePipe(string path)
    {
        // .NET has no call that makes a named pipe at a given path, hence the external command.
        // Checking its exit code stops the test here if no pipe was made.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
