/*
 * Checks that FileStore keeps typed values across reopening and survives damaged, missing or odd
 * files. Every test works in a temporary folder of its own, and most begin with
 * WriteTwoGenerations, which leaves a main file and a backup with different contents. A test then
 * damages something on disk, opens a new store on the folder and uses AssertFirstGeneration or
 * AssertSecondGeneration to see which file was loaded. Files the store rejects are expected to be
 * set aside under another name with their bytes intact. One test covers the lock that lets a
 * single holder own the folder.
 */
using System.Text;

namespace Dashling.Engine.Tests;

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test case, so the random part keeps cases from
    /// seeing one another's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "dashling-store-" + Guid.NewGuid().ToString("N"));

    public FileStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that cannot be removed for an IOException is left behind, so cleaning up does
        // not fail a test that passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    string MainPath => Path.Combine(folder, FileStore.FileName);
    string BackupPath => MainPath + FileStore.BackupSuffix;
    /// <summary>
    /// Reads the folder again at each use. It lists files and not directories, and damaged backups
    /// fall outside the pattern because their backup suffix comes before the broken one.
    /// </summary>
    string[] BrokenFiles => Directory.GetFiles(folder, FileStore.FileName + FileStore.BrokenSuffix + "*");

    /// <summary>Two completed flushes: the file holds the second, the backup the first.</summary>
    (byte[] Main, byte[] Backup) WriteTwoGenerations()
    {
        var s = new FileStore(folder);
        s.SetString("SaveCoin", "120");
        s.SetString("SaveCoinmh", "KrB");
        s.SetInt("SaveVersionCode", 2);
        s.SetFloat("Volume", 0.1f);
        s.Flush();
        // A flush without changes writes nothing, so the second generation needs a changed value;
        // the new key SaveTotalUseGame also tells the two apart by its presence.
        s.SetString("SaveCoin", "340");
        s.SetInt("SaveTotalUseGame", 7);
        s.Flush();
        return (File.ReadAllBytes(MainPath), File.ReadAllBytes(BackupPath));
    }

    static void AssertFirstGeneration(FileStore s)
    {
        Assert.Equal("120", s.GetString("SaveCoin"));
        Assert.Equal("KrB", s.GetString("SaveCoinmh"));
        Assert.Equal(2, s.GetInt("SaveVersionCode"));
        Assert.Equal(0.1f, s.GetFloat("Volume"));
        // The key is added in the second generation, so its absence rules out a mix of both files.
        Assert.False(s.HasKey("SaveTotalUseGame"));
    }

    static void AssertSecondGeneration(FileStore s)
    {
        Assert.Equal("340", s.GetString("SaveCoin"));
        Assert.Equal(7, s.GetInt("SaveTotalUseGame"));
        Assert.Equal(0.1f, s.GetFloat("Volume"));
    }

    [Fact]
    public void Values_of_every_kind_survive_a_reopen_exactly()
    {
        // Values that careless text conversion loses: negative zero, numbers below the normal
        // range such as 1e-39, the extremes, and NaN and the infinities, which JSON has no number
        // for. 16777217 is 2^24 + 1, which a float already rounds to 16777216.
        float[] floats =
        {
            0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 1e-39f, 16777217f, -123.456f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        };
        string[] texts = { "", "plain", "quote \" back \\ slash", "line\nbreak\ttab", "Tiếng Việt ไทย 日本語 😀", "<&>'+" };
        var s = new FileStore(folder);
        for (int i = 0; i < floats.Length; i++) s.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < texts.Length; i++) s.SetString("s" + i, texts[i]);
        s.SetInt("max", int.MaxValue);
        s.SetInt("min", int.MinValue);
        s.Flush();

        var r = new FileStore(folder);
        // Bits are compared because NaN equals nothing by value under ==, and -0 equals 0. The
        // default of 99 makes a lost key fail as well.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(r.GetFloat("f" + i, 99f)));
        // The default "missing" separates a stored empty text from a key that was not saved.
        for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], r.GetString("s" + i, "missing"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal(int.MinValue, r.GetInt("min"));
        // kinds are kept: a string is not an int
        Assert.Equal(-1, r.GetInt("s1", -1));
    }

    [Fact]
    public void A_broken_surrogate_in_a_text_does_not_stop_the_other_values_being_written()
    {
        var s = new FileStore(folder);
        // Half of a surrogate pair has no valid UTF-8 form. It comes back as the replacement
        // character U+FFFD, and the flush still succeeds for the other keys.
        s.SetString("name", "ab\uD800cd");
        s.SetString("SaveCoin", "120");
        s.Flush();
        Assert.False(s.LastFlushFailed);
        var r = new FileStore(folder);
        Assert.Equal("ab\uFFFDcd", r.GetString("name"));
        Assert.Equal("120", r.GetString("SaveCoin"));
    }

    [Fact]
    public void The_file_is_readable_json_with_typed_values()
    {
        var s = new FileStore(folder);
        s.SetString("SaveCoin", "120");
        s.SetInt("SaveVersionCode", 2);
        s.SetFloat("Volume", 0.5f);
        s.SetString("Name", "Tiếng Việt");
        s.Flush();
        string text = File.ReadAllText(MainPath);
        // These fragments pin the format on disk, spacing included: a value is an object whose one
        // key, s, i or f, names its kind. A change to the layout breaks this test.
        Assert.Contains("\"version\": 1", text);
        Assert.Contains("\"SaveCoin\": {", text);
        Assert.Contains("\"s\": \"120\"", text);
        Assert.Contains("\"i\": 2", text);
        Assert.Contains("\"f\": 0.5", text);
        // Letters outside ASCII must stand in the file as themselves and not as escape sequences.
        Assert.Contains("Tiếng Việt", text);
        Assert.Contains('\n', text);
    }

    [Fact]
    public void A_file_cut_short_at_any_byte_falls_back_to_the_backup_and_is_kept_aside()
    {
        var (main, backup) = WriteTwoGenerations();
        // Tries every length from an empty file up to one byte short of the whole.
        for (int cut = 0; cut < main.Length; cut++)
        {
            // Opening the store moves the damaged file away, so each round starts by removing the
            // last copy and writing both files again.
            foreach (var f in BrokenFiles) File.Delete(f);
            File.WriteAllBytes(MainPath, main.AsSpan(0, cut).ToArray());
            File.WriteAllBytes(BackupPath, backup);

            var s = new FileStore(folder);

            // only the trailing line break may go without losing the file itself
            if (cut == main.Length - 1)
            {
                AssertSecondGeneration(s);
                Assert.Empty(BrokenFiles);
                continue;
            }
            AssertFirstGeneration(s);
            // Opening alone moves the damaged file and does not write a new one; that waits for a
            // flush.
            Assert.False(File.Exists(MainPath), $"cut at {cut}: the damaged file is still in place");
            var aside = Assert.Single(BrokenFiles);
            Assert.Equal(main.AsSpan(0, cut).ToArray(), File.ReadAllBytes(aside));
        }
    }

    [Fact]
    public void A_store_restored_from_the_backup_writes_it_back_at_the_next_flush()
    {
        var (main, _) = WriteTwoGenerations();
        File.WriteAllBytes(MainPath, main.AsSpan(0, main.Length / 2).ToArray());
        var s = new FileStore(folder);
        // Nothing was set, yet this flush must write: values loaded from the backup count as
        // unsaved. Otherwise the main file would stay missing.
        s.Flush();
        AssertFirstGeneration(new FileStore(folder));
        // Reopening added no second broken file, so the file just written was sound.
        Assert.Single(BrokenFiles);
    }

    [Fact]
    public void Without_a_usable_backup_a_damaged_file_starts_empty()
    {
        var (main, _) = WriteTwoGenerations();
        File.WriteAllBytes(MainPath, main.AsSpan(0, 20).ToArray());
        // With both files unusable the store must open empty and still accept and save new values.
        File.WriteAllText(BackupPath, "{ not json");
        var s = new FileStore(folder);
        Assert.False(s.HasKey("SaveCoin"));
        s.SetString("SaveCoin", "5");
        s.Flush();
        Assert.Equal("5", new FileStore(folder).GetString("SaveCoin"));
        Assert.Single(BrokenFiles);
    }

    /// <summary>
    /// The cases cover empty and non-object documents, a version that is not the number 1, missing
    /// or mistyped values, and entries with no kind, an unknown kind or two kinds. Numbers are
    /// checked for range too: 99999999999 exceeds the int maximum of 2147483647, and 1e999 is
    /// beyond what a float can hold. In the last case a second document follows a valid one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{}")]
    [InlineData("{\"version\":2,\"values\":{}}")]
    [InlineData("{\"version\":\"1\",\"values\":{}}")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"values\":[]}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":5}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"i\":1.5}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"i\":99999999999}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"s\":1}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"f\":\"fast\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"f\":1e999}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"i\":1,\"s\":\"x\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"x\":1}}}")]
    [InlineData("{\"version\":1,\"values\":{}} {}")]
    public void Wrong_shapes_are_kept_aside_and_the_backup_is_used(string content)
    {
        var (_, backup) = WriteTwoGenerations();
        File.WriteAllText(MainPath, content);
        File.WriteAllBytes(BackupPath, backup);
        var s = new FileStore(folder);
        AssertFirstGeneration(s);
        // The rejected text must be found unchanged in the one file set aside.
        Assert.Equal(content, File.ReadAllText(Assert.Single(BrokenFiles)));
    }

    [Fact]
    public void Garbage_bytes_are_kept_aside_and_the_backup_is_used()
    {
        var (_, backup) = WriteTwoGenerations();
        // A fixed seed gives the same junk on each run of a given runtime, so a failure can be
        // repeated.
        var random = new Random(7);
        for (int round = 0; round < 20; round++)
        {
            foreach (var f in BrokenFiles) File.Delete(f);
            // The upper bound is exclusive, so lengths run from 1 to 399.
            var junk = new byte[random.Next(1, 400)];
            random.NextBytes(junk);
            File.WriteAllBytes(MainPath, junk);
            File.WriteAllBytes(BackupPath, backup);
            AssertFirstGeneration(new FileStore(folder));
            Assert.Single(BrokenFiles);
        }
        // text that is valid JSON but not valid UTF-8 inside a string
        foreach (var f in BrokenFiles) File.Delete(f);
        var bad = Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"s\":\"\u00ff\"}}}");
        // The letter U+00FF is written as the bytes C3 BF and is the one non-ASCII character here.
        // Turning C3 into FF, a byte that UTF-8 does not use, spoils the text while the JSON
        // around it stays well formed.
        int at = Array.IndexOf(bad, (byte)0xC3);
        bad[at] = 0xFF;
        File.WriteAllBytes(MainPath, bad);
        File.WriteAllBytes(BackupPath, backup);
        AssertFirstGeneration(new FileStore(folder));
    }

    [Fact]
    public void A_missing_file_loads_the_backup()
    {
        WriteTwoGenerations();
        File.Delete(MainPath);
        AssertFirstGeneration(new FileStore(folder));
        // A missing file is no damage, so there is nothing to set aside.
        Assert.Empty(BrokenFiles);
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_values_in_memory_and_retries()
    {
        // a plain file where the data folder should be: nothing can be created in it
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "not a folder");
        // Opening the store must not throw here; the trouble is reported through LastFlushFailed
        // after a flush.
        var s = new FileStore(blocked);
        s.SetString("SaveCoin", "120");
        s.Flush();
        Assert.True(s.LastFlushFailed);
        Assert.Equal("120", s.GetString("SaveCoin"));
        s.SetInt("SaveKey", 3);
        s.Flush();
        Assert.True(s.LastFlushFailed);

        File.Delete(blocked);
        // No value changed since the failed flush, so this write happens because failed values
        // stay pending. The flush also has to create the folder, which no longer exists in any
        // form.
        s.Flush();
        Assert.False(s.LastFlushFailed);
        var r = new FileStore(blocked);
        Assert.Equal("120", r.GetString("SaveCoin"));
        Assert.Equal(3, r.GetInt("SaveKey"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_kept_aside_whole_and_saving_goes_on()
    {
        Directory.CreateDirectory(MainPath);
        // A file inside shows that the folder is moved with its contents and not deleted.
        File.WriteAllText(Path.Combine(MainPath, "inside"), "kept");
        var s = new FileStore(folder);
        s.SetString("SaveCoin", "120");
        s.Flush();
        Assert.False(s.LastFlushFailed);
        var aside = Assert.Single(Directory.GetDirectories(folder, FileStore.FileName + FileStore.BrokenSuffix + "*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.Equal("120", new FileStore(folder).GetString("SaveCoin"));
    }

    /// <summary>Things that are not a settings file, made at a path; null when this system cannot make one.</summary>
    public static TheoryData<string> NotAFile => new() { "link to /dev/zero", "pipe", "dangling link", "too large", "link to a folder" };

    /// <summary>
    /// Returns false where the system cannot make the given kind, and the calling test then ends
    /// early without checking it. The path must be free beforehand, since creating a link fails on
    /// an existing entry.
    /// </summary>
    bool MakeNotAFile(string kind, string path)
    {
        switch (kind)
        {
            case "link to /dev/zero":
                if (!File.Exists("/dev/zero")) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "pipe":
                if (OperatingSystem.IsWindows()) return false;
                // The pipe is made by the external mkfifo command, so its existence is checked
                // once the process has ended.
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                return File.Exists(path);
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(folder, "nowhere"));
                return true;
            case "too large":
                // Sets the length to one byte over the limit without writing any content.
                using (var fs = File.Create(path)) fs.SetLength(FileStore.MaxFileBytes + 1L);
                return true;
            // Handles "link to a folder", and any kind added to the list without a case of its own
            // would land here too.
            default:
                Directory.CreateDirectory(Path.Combine(folder, "elsewhere"));
                File.CreateSymbolicLink(path, Path.Combine(folder, "elsewhere"));
                return true;
        }
    }

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void What_is_not_a_regular_file_of_sane_size_is_never_read_and_is_kept_aside(string kind)
    {
        var (_, backup) = WriteTwoGenerations();
        File.Delete(MainPath);
        if (!MakeNotAFile(kind, MainPath)) return;
        File.WriteAllBytes(BackupPath, backup);
        // A plain read could hang here: /dev/zero has no end, and opening a pipe for reading waits
        // for a writer. The store has to judge the entry before reading it.
        var s = new FileStore(folder);
        AssertFirstGeneration(s);
        // Looks for entries of any sort, because what is set aside may be a link or a pipe.
        Assert.Single(Directory.GetFileSystemEntries(folder, FileStore.FileName + FileStore.BrokenSuffix + "*"));
        s.SetString("SaveCoin", "5");
        s.Flush();
        Assert.Equal("5", new FileStore(folder).GetString("SaveCoin"));
        // the backup, broken the same way, is kept aside as well and never read
        File.Delete(BackupPath);
        if (!MakeNotAFile(kind == "link to a folder" ? "dangling link" : kind, BackupPath)) return;
        var again = new FileStore(folder);
        Assert.Equal("5", again.GetString("SaveCoin"));
        // The wildcard between name and suffix takes in the backup's copy as well, which gives one
        // entry for each of the two paths.
        Assert.Equal(2, Directory.GetFileSystemEntries(folder, FileStore.FileName + "*" + FileStore.BrokenSuffix + "*").Length);
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read()
    {
        // Links as such are accepted; what counts is the target, so this one must not be set
        // aside.
        var (main, _) = WriteTwoGenerations();
        string real = Path.Combine(folder, "real.json");
        File.WriteAllBytes(real, main);
        File.Delete(MainPath);
        File.CreateSymbolicLink(MainPath, real);
        AssertSecondGeneration(new FileStore(folder));
        Assert.Empty(BrokenFiles);
    }

    [Fact]
    public void A_damaged_backup_is_kept_aside_and_a_sound_one_written_at_the_next_save()
    {
        WriteTwoGenerations();
        // The main file is sound, so this shows that opening a store examines the backup even when
        // it is not needed for loading.
        File.WriteAllBytes(BackupPath, Array.Empty<byte>());
        var s = new FileStore(folder);
        AssertSecondGeneration(s);
        var aside = Assert.Single(Directory.GetFiles(folder, FileStore.FileName + FileStore.BackupSuffix + FileStore.BrokenSuffix + "*"));
        Assert.Empty(File.ReadAllBytes(aside));
        s.SetString("SaveCoin", "999");
        s.Flush();
        // The flush turns the former main file into the backup, which therefore holds 340 and not
        // the new 999.
        AssertSecondGeneration(LoadFrom(File.ReadAllBytes(BackupPath)));
    }

    [Fact]
    public void Leftovers_of_a_write_cut_short_are_cleared_and_change_nothing()
    {
        var (main, backup) = WriteTwoGenerations();
        // Temporary files cut to ten bytes stand for a write that was interrupted; opening must
        // delete them without treating them as broken saves.
        File.WriteAllBytes(MainPath + FileStore.TempSuffix, main.AsSpan(0, 10).ToArray());
        File.WriteAllBytes(BackupPath + FileStore.TempSuffix, backup.AsSpan(0, 10).ToArray());
        var s = new FileStore(folder);
        AssertSecondGeneration(s);
        Assert.False(File.Exists(MainPath + FileStore.TempSuffix));
        Assert.False(File.Exists(BackupPath + FileStore.TempSuffix));
        Assert.Empty(BrokenFiles);
    }

    [Fact]
    public void A_store_for_a_folder_another_copy_owns_reads_but_never_writes_or_moves_a_file()
    {
        var (main, backup) = WriteTwoGenerations();
        // A store that may write would move this damaged backup aside on opening, so leaving it in
        // place is part of what is checked.
        File.WriteAllText(BackupPath, "{ broken");
        var s = new FileStore(folder, readOnly: true);
        AssertSecondGeneration(s);
        s.SetString("SaveCoin", "1");
        s.Flush();
        // Null tells that no file was moved. The values in memory are dropped all the same, as the
        // HasKey check at the end shows.
        Assert.Null(s.KeepAside());
        Assert.Equal(main, File.ReadAllBytes(MainPath));
        Assert.Equal("{ broken", File.ReadAllText(BackupPath));
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*" + FileStore.BrokenSuffix + "*"));
        Assert.False(s.HasKey("SaveCoin"));
    }

    [Fact]
    public void A_save_kept_aside_is_moved_untouched_with_its_backup()
    {
        var (main, backup) = WriteTwoGenerations();
        var s = new FileStore(folder);
        string? name = s.KeepAside();
        Assert.NotNull(name);
        Assert.False(s.HasKey("SaveCoin"));
        // KeepAside returns a name relative to the folder, so it has to be joined with the folder
        // before reading.
        Assert.Equal(main, File.ReadAllBytes(Path.Combine(folder, name!)));
        Assert.Equal(2, Directory.GetFiles(folder, "*" + FileStore.ForeignSuffix + "*").Length);
        s.SetString("SaveCoin", "1");
        s.Flush();
        Assert.Equal("1", new FileStore(folder).GetString("SaveCoin"));
        // Searched by content, as the returned name belongs to the main file. It runs after a new
        // save to show that the kept backup was not overwritten.
        Assert.Contains(Directory.GetFiles(folder, "*" + FileStore.ForeignSuffix + "*"), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(backup));
    }

    [Fact]
    public void One_copy_at_a_time_holds_the_data_folder()
    {
        using (var first = DataFolderLock.Take(folder))
        {
            Assert.True(first.Held);
            using var second = DataFolderLock.Take(folder);
            Assert.False(second.Held);
            // Separates the two reasons for not holding the lock: the folder is taken, not
            // impossible to write to.
            Assert.False(second.Unwritable);
        }
        // The block above has disposed the first lock, so the folder is free to be taken again.
        using var later = DataFolderLock.Take(folder);
        Assert.True(later.Held);
    }

    [Fact]
    public void The_backup_holds_the_flush_before_the_last()
    {
        var (_, backup) = WriteTwoGenerations();
        AssertFirstGeneration(LoadFrom(backup));

        // A third flush moves things on by one: SaveCoin went 120, 340, 999, so the main file now
        // has 999 and the backup 340.
        var s = new FileStore(folder);
        s.SetString("SaveCoin", "999");
        s.Flush();
        AssertSecondGeneration(LoadFrom(File.ReadAllBytes(BackupPath)));
        Assert.Equal("999", new FileStore(folder).GetString("SaveCoin"));
    }

    /// <summary>
    /// Opens the bytes as the main file of a new folder without a backup, so the values read can
    /// come from these bytes alone.
    /// </summary>
    FileStore LoadFrom(byte[] file)
    {
        string other = Path.Combine(folder, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(other);
        File.WriteAllBytes(Path.Combine(other, FileStore.FileName), file);
        return new FileStore(other);
    }

    [Fact]
    public void Unchanged_values_do_not_touch_the_disk()
    {
        var s = new FileStore(folder);
        // A new store has nothing unsaved, so even the first flush must not create a file.
        s.Flush();
        Assert.False(File.Exists(MainPath));
        s.SetInt("a", 1);
        s.Flush();
        var written = File.GetLastWriteTimeUtc(MainPath);
        // Moves the time stamp back an hour so that a rewrite would show even if it came within
        // the clock's resolution.
        File.SetLastWriteTimeUtc(MainPath, written.AddHours(-1));
        // Setting the value already stored must not count as a change.
        s.SetInt("a", 1);
        s.Flush();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(MainPath));
        // Deleting a key does count as a change, and the reopened store must not bring the value
        // back.
        s.DeleteKey("a");
        s.Flush();
        Assert.False(new FileStore(folder).HasKey("a"));
    }
}
