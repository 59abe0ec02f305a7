/*
 * Checks that SettingsStore keeps typed values by key and writes them through PersistentData to a
 * settings file. Tests that need a file share one PersistentData, or one folder, between the store
 * that saves and a second store that loads, so what is asserted came from storage and not from
 * memory. TempFolder gives real-disk tests a folder of their own, while the failed-save test uses
 * an in-memory file system that can refuse a chosen step.
 */
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Storage;

public class SettingsStoreTests
{
    [Fact]
    public void Values_of_every_kind_survive_a_save_and_a_fresh_load()
    {
        using var temp = new TempFolder();
        var data = new PersistentData(temp.Path);
        var store = new SettingsStore(data);
        store.SetFloat("_Volume", 0.35f);
        store.SetFloat("odd", float.NaN);
        store.SetInt("_FirstEnterLevel", 1);
        store.SetInt("min", int.MinValue);
        store.SetString("name", "語言 \"zh-Hant\"\n");
        // Set and deleted before the save, so the final HasKey check shows that a deleted key is
        // not written out.
        store.SetInt("gone", 5);
        store.DeleteKey("gone");

        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        var loaded = new SettingsStore(data);

        Assert.Equal(0.35f, loaded.GetFloat("_Volume"));
        Assert.True(float.IsNaN(loaded.GetFloat("odd")));
        Assert.Equal(1, loaded.GetInt("_FirstEnterLevel"));
        Assert.Equal(int.MinValue, loaded.GetInt("min"));
        Assert.Equal("語言 \"zh-Hant\"\n", loaded.GetString("name"));
        Assert.False(loaded.HasKey("gone"));
    }

    [Fact]
    public void A_key_read_as_another_kind_gives_the_default_and_setting_it_replaces_the_kind()
    {
        var store = new SettingsStore();
        // A key holds one value of one kind. GetFloat on this int gives its default of 0.5 rather
        // than converting 1 to 1.0, and the failed reads leave the int in place.
        store.SetInt("_Volume", 1);

        Assert.Equal(0.5f, store.GetFloat("_Volume", 0.5f));
        Assert.Equal("none", store.GetString("_Volume", "none"));
        Assert.Equal(1, store.GetInt("_Volume"));

        store.SetFloat("_Volume", 0.8f);
        // SetFloat replaced the int under the same key, so GetInt now falls back to 7.
        Assert.Equal(7, store.GetInt("_Volume", 7));
        Assert.Equal(0.8f, store.GetFloat("_Volume"));
        Assert.Equal(3, store.GetInt("missing", 3));
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_the_file_on_save()
    {
        using var temp = new TempFolder();
        var data = new PersistentData(temp.Path);
        var store = new SettingsStore(data);
        store.SetInt("a", 1);
        store.Save();

        store.DeleteAll();
        Assert.False(store.HasKey("a"));
        Assert.True(store.Save());
        Assert.False(new SettingsStore(data).HasKey("a"));
    }

    /// <summary>
    /// The four cases are an empty file, JSON cut off midway, valid JSON whose root is an array,
    /// and a well-formed entry whose int holds text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"values\":{\"_Volume\":{\"float\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"values\":{\"_Volume\":{\"int\":\"loud\"}}}")]
    public void A_damaged_file_gives_an_empty_store_keeps_the_file_and_logs_an_error(string content)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(SettingsStore.DefaultFileName), content);
        using var log = Log.Capture();

        var store = new SettingsStore(new PersistentData(temp.Path));

        Assert.True(store.TakeDamageNotice(out bool restored));
        Assert.False(restored);
        Assert.False(store.TakeDamageNotice(out _)); // told once
        Assert.False(store.HasKey("_Volume"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("settings.json is damaged", StringComparison.Ordinal));
        // The damaged content is kept under a new name, so the save below can write settings.json
        // without destroying it.
        string kept = Assert.Single(Directory.GetFiles(temp.Path, "settings.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(kept));

        store.SetFloat("_Volume", 1f);
        Assert.True(store.Save());
        Assert.Equal(1f, new SettingsStore(new PersistentData(temp.Path)).GetFloat("_Volume"));
        Assert.Equal(content, File.ReadAllText(kept));
    }

    /// <summary>A save the disk refuses leaves the changes pending, so a later save writes them.</summary>
    [Fact]
    public void A_failed_save_keeps_the_changes_pending_and_a_later_save_writes_them()
    {
        var disk = new MemoryFileSystem();
        var data = new PersistentData("/data", new SafeFile(disk));
        var store = new SettingsStore(data);
        store.SetInt("_FirstEnterLevel", 1);
        disk.Mode = FaultMode.Fail;
        disk.FaultAt = disk.Steps + 2; // the write of the temporary file

        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        Assert.False(disk.FileExists("/data/" + SettingsStore.DefaultFileName));

        // Mode is still Fail here, but FaultAt names a single step that has already passed, so
        // this save goes through.
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, new SettingsStore(data).GetInt("_FirstEnterLevel"));
    }
}
