/*
 * Checks the everyday behaviour of SettingsStore, which keeps ints and floats under string keys in
 * memory and writes them to settings.json at Flush or Dispose. Many tests write through one store,
 * let the end of its using block dispose it, and read through a second store on the same folder,
 * so that a value must pass through the file to be seen. Order matters there: the second store has
 * to be opened after the first has saved. Warnings from the stores collect in one list, which
 * shows whether a store complained along the way.
 */
using System.Text.Json;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> warnings = new();

    public void Dispose() => folder.Dispose();

    private SettingsStore Open() => SettingsStore.Open(folder.Path, warnings.Add);

    private string SettingsFile => folder.File("settings.json");

    [Fact]
    public void ValuesSurviveReopeningTheFolder()
    {
        using (SettingsStore store = Open())
        {
            store.SetInt("SavedScene", 3);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("save", 2.5f);
            // Keys are only JSON names: nothing path-like or odd in them changes where values go.
            store.SetInt("../../etc/passwd", 7);
            store.SetFloat("", 1.25f);
            store.SetInt("quote \" slash \\ newline \n ü", 9);
        }

        using SettingsStore reopened = Open();
        Assert.Equal(3, reopened.GetInt("SavedScene"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(2.5f, reopened.GetFloat("save"));
        Assert.Equal(7, reopened.GetInt("../../etc/passwd"));
        Assert.Equal(1.25f, reopened.GetFloat(""));
        Assert.Equal(9, reopened.GetInt("quote \" slash \\ newline \n ü"));
        Assert.Empty(warnings);
        // A single entry shows that no temporary or set-aside file remains and that the path-like
        // key created nothing in this folder.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(folder.Path).Select(path => Path.GetFileName(path)));

        using JsonDocument file = JsonDocument.Parse(File.ReadAllBytes(SettingsFile));
        // Reading the raw JSON pins the file's layout. If the store's reader and writer changed
        // together, the round trip above would still pass, but existing settings files would no
        // longer load.
        Assert.Equal(3, file.RootElement.GetProperty("ints").GetProperty("SavedScene").GetInt32());
        Assert.Equal(2.5f, file.RootElement.GetProperty("floats").GetProperty("save").GetSingle());
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(16777216f)]
    public void FloatsComeBackBitForBit(float value)
    {
        using (SettingsStore store = Open())
            store.SetFloat("f", value);

        using SettingsStore reopened = Open();
        // Bits are compared because -0f equals 0f, so a lost sign would slip through an ordinary
        // comparison.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f")));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AFloatThatIsNotFiniteIsRefusedAndTheKeyKeepsItsValue(float value)
    {
        using (SettingsStore store = Open())
        {
            store.SetFloat("f", 0.5f);
            store.SetFloat("f", value);
            // The second refusal is there for the warning count below: two refused values for one
            // key give one warning.
            store.SetFloat("f", value);
            Assert.Equal(0.5f, store.GetFloat("f"));
        }

        using SettingsStore reopened = Open();
        // The refused value must not reach the file either, where a non-finite float would count
        // as damage on the next open.
        Assert.Equal(0.5f, reopened.GetFloat("f"));
        // Warned once for the key, not at every refusal.
        Assert.Contains("\"f\"", Assert.Single(warnings));
    }

    [Fact]
    public void AbsentKeysReadTheGettersDefaultsButStoredDefaultsAreKept()
    {
        using SettingsStore store = Open();
        Assert.Equal(0, store.GetInt("SavedScene"));
        Assert.Equal(0f, store.GetFloat("sensitiv"));
        Assert.Equal(2f, store.GetFloat("save", 2f));

        // A stored 0 is a value, not an absence: the slider's default must not come back over it.
        store.SetFloat("save", 0f);
        Assert.Equal(0f, store.GetFloat("save", 2f));
        store.SetFloat("save", 4.5f);
        Assert.Equal(4.5f, store.GetFloat("save", 2f));
    }

    [Fact]
    public void AKeyHoldsOneValueOfOneType()
    {
        using (SettingsStore store = Open())
        {
            store.SetInt("k", 3);
            // The stored 3 is not converted: asked for as a float, the key counts as absent and
            // gives the default, 0 or the 2 passed in.
            Assert.Equal(0f, store.GetFloat("k"));
            Assert.Equal(2f, store.GetFloat("k", 2f));

            // Setting the float has to remove the int. If both were saved, the key would stand in
            // both sections, and the reopened store would set the file aside as damaged and warn.
            store.SetFloat("k", 1.5f);
            Assert.Equal(0, store.GetInt("k"));
            Assert.Equal(1.5f, store.GetFloat("k"));
        }

        using SettingsStore reopened = Open();
        Assert.Equal(0, reopened.GetInt("k"));
        Assert.Equal(1.5f, reopened.GetFloat("k"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void SettingUnchangedValuesDoesNotWriteTheFile()
    {
        SettingsStore store = Open();
        store.SetInt("PP", 1);
        store.SetFloat("save", 2.5f);
        store.SetFloat("odd", float.NaN);
        // This saves the real changes, so that nothing is pending when the marker replaces the
        // file.
        store.Flush();

        // Anything the store writes from now on would replace this marker.
        File.WriteAllText(SettingsFile, "marker");
        // Each round sets what the store already holds and flushes. The refused NaN must not count
        // as a change either, or the marker would be overwritten.
        for (int frame = 0; frame < 3; frame++)
        {
            store.SetInt("PP", 1);
            store.SetFloat("save", 2.5f);
            store.SetFloat("odd", float.NaN);
            store.Flush();
        }
        // Dispose saves pending changes too, so it has to run before the marker is checked.
        store.Dispose();

        Assert.Equal("marker", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void ChangesReachTheFileOnlyAtFlushOrDispose()
    {
        SettingsStore store = Open();
        store.SetInt("Toggel", 1);
        // Neither opening a store nor setting a value creates the file.
        Assert.False(File.Exists(SettingsFile));

        store.Flush();
        store.SetInt("Toggel", 2);
        store.SetFloat("sensitiv", 0.5f);
        // This store sees only what is on disk: the flushed 1, and no float yet, while the first
        // store still holds 2 and 0.5 unsaved.
        using (SettingsStore meanwhile = Open())
        {
            Assert.Equal(1, meanwhile.GetInt("Toggel"));
            Assert.Equal(0f, meanwhile.GetFloat("sensitiv"));
        }

        store.Dispose();
        using SettingsStore reopened = Open();
        Assert.Equal(2, reopened.GetInt("Toggel"));
        Assert.Equal(0.5f, reopened.GetFloat("sensitiv"));
    }

    [Fact]
    public void DeleteAllResetsEveryKeyAndAKeySetAfterwardsSurvives()
    {
        using (SettingsStore store = Open())
        {
            store.SetInt("SavedScene", 4);
            store.SetInt("AdsCR3", 3);
            store.SetFloat("save", 5f);
            // Putting the values on disk first means DeleteAll must also clear what is already
            // saved, not just pending changes.
            store.Flush();

            store.DeleteAll();
            Assert.Equal(0, store.GetInt("SavedScene"));
            Assert.Equal(2f, store.GetFloat("save", 2f));
            // This is set after the delete but saved together with it, so the save must keep that
            // order: clearing the keys last would lose the 1.
            store.SetInt("UnlockMode", 1);
        }

        using SettingsStore reopened = Open();
        Assert.Equal(0, reopened.GetInt("SavedScene"));
        Assert.Equal(0, reopened.GetInt("AdsCR3"));
        Assert.Equal(2f, reopened.GetFloat("save", 2f));
        Assert.Equal(1, reopened.GetInt("UnlockMode"));
    }

    [Fact]
    public void ALeftoverTemporaryFileIsIgnoredAndRemoved()
    {
        File.WriteAllText(SettingsFile, """{"ints": {"UI": 1}}""");
        // The text lacks its last brace, like a write cut short, and holds 2 instead of 1 so that
        // reading the wrong file would show.
        File.WriteAllText(SettingsFile + ".tmp", """{"ints": {"UI": 2}""");

        using SettingsStore store = Open();

        Assert.Equal(1, store.GetInt("UI"));
        // The store is still open, so the leftover must already be gone after opening, without
        // waiting for a save.
        Assert.False(File.Exists(SettingsFile + ".tmp"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void AFolderThatDoesNotExistYetIsCreatedByTheFirstWrite()
    {
        // Two levels are missing, so creating just the last folder would not be enough.
        string nested = Path.Combine(folder.Path, "a", "b");
        using (SettingsStore store = SettingsStore.Open(nested, warnings.Add))
            store.SetInt("UI", 1);

        using SettingsStore reopened = SettingsStore.Open(nested, warnings.Add);
        Assert.Equal(1, reopened.GetInt("UI"));
        Assert.Empty(warnings);
    }
}
