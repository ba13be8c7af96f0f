/*
 * Launches the game headlessly against a fake promotion server and checks what ends up in the
 * list, on disk and in the saved settings. A test sets the reply for /apps.json, calls Game to
 * launch and wait for the list to settle, then reads the titles through the handler's static
 * instance. Launching twice in one test models two runs of the app: the data folder is shared by
 * the test instance, and a shared MemoryStore carries the date of the last check. Some tests also
 * call the descriptor parser directly. Web defaults, the server address and the handler instance
 * are static state, so these tests run in a serial collection and reset the web defaults on both
 * sides.
 */
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>The list of other apps: download, cache, version check, icons, and descriptors that try to do harm.</summary>
[Collection(SerialCollection.Name)]
public sealed class MoreAppsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, theory rows included, starts
    /// with no cached list.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "dashling-moreapps-" + Guid.NewGuid().ToString("N"));
    readonly FakeScoreServer server;
    /// <summary>What the fake promotion server serves: path to reply.</summary>
    readonly Dictionary<string, FakeReply> served = new();

    static readonly byte[] Red = FakeScoreServer.Png(16, 16, 230, 40, 40), Green = FakeScoreServer.Png(16, 16, 40, 200, 60),
        Blue = FakeScoreServer.Png(16, 16, 40, 60, 230);

    public MoreAppsTests()
    {
        WebRequest.ResetDefaults();
        // A path nobody has served answers 404, which is how tests get a missing icon or a missing
        // descriptor. The lock is the one Serve takes, so a test can swap a reply while the server
        // is running.
        server = new FakeScoreServer((path, _) => { lock (served) return served.TryGetValue(path, out var r) ? r : FakeReply.Text("no", 404); });
        Serve("/icons/red.png", FakeReply.Bytes(Red));
        Serve("/icons/green.png", FakeReply.Bytes(Green));
        Serve("/icons/blue.png", FakeReply.Bytes(Blue));
    }

    public void Dispose()
    {
        server.Dispose();
        WebRequest.ResetDefaults();
        // A test that never launches the game creates no folder; the delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    void Serve(string path, FakeReply reply) { lock (served) served[path] = reply; }
    /// <summary>
    /// Replaces the earlier reply at the address Game puts in PromotionAddress, so calling it
    /// between two launches changes what the next check downloads.
    /// </summary>
    void Descriptor(string json) => Serve("/apps.json", FakeReply.Text(json));

    /// <summary>
    /// Values go into the JSON unescaped, so a caller with a backslash or control character must
    /// pass it already escaped. Apps(1) gives {"Version": 1, "games": []}, a valid descriptor with
    /// no entries.
    /// </summary>
    static string Apps(int version, params (string Name, string Pkg, string Icon)[] apps) =>
        $"{{\"Version\": {version}, \"games\": [" + string.Join(", ", apps.Select(a => $"{{\"name\": \"{a.Name}\", \"pkg\": \"{a.Pkg}\", \"icon\": \"{a.Icon}\"}}")) + "]}";

    /// <summary>
    /// Icon paths are relative and resolve against the descriptor's address: icons/red.png is
    /// fetched from /icons/red.png on the fake server.
    /// </summary>
    static readonly (string, string, string) A = ("Alpha Run", "io.example.alpha", "icons/red.png"),
        B = ("Beta Hop", "io.example.beta", "icons/green.png"), C = ("Gamma Kite", "io.example.gamma", "icons/blue.png");

    string MoreAppsFolder => Path.Combine(dataDir, MoreAppsCache.FolderName);
    string CachedDescriptor => Path.Combine(MoreAppsFolder, MoreAppsCache.DescriptorName);

    /// <summary>A game on the data folder, the promotion list at the fake server; stepped to the menu with the list filled.</summary>
    GameHarness Game(MemoryStore? store = null, DateTime? now = null, bool toMenu = true)
    {
        var h = new GameHarness(store, now: now);
        // The folder and addresses must be set before the boot, because the list is loaded and
        // checked on the way to the menu.
        h.Session.dataFolder = dataDir;
        h.Session.settings.PromotionAddress = server.BaseAddress + "/apps.json";
        h.Session.settings.StorePageBase = "https://store.example/app/";
        Modules.serverBaseAddress = server.BaseAddress;
        // Returns before any boot, for tests that drive the loading themselves; they must do their
        // own waiting.
        if (!toMenu) return h;
        h.BootToMenu();
        Settle(h);
        return h;
    }

    /// <summary>
    /// The pattern also fails while Instance is null, so this waits for a handler to exist as well
    /// as for it to finish.
    /// </summary>
    static void Settle(GameHarness h) =>
        NetSteps.Until(h, () => MoreAppsHandler.Instance is { Busy: false }, 600, "the list to settle", () => 0);

    static MoreAppsHandler Handler => MoreAppsHandler.Instance!;
    /// <summary>
    /// Copied to an array so that the result is a snapshot; it reads the current handler, which
    /// after a second launch is that launch's.
    /// </summary>
    static string[] Titles => Handler.list!.Titles.ToArray();
    static bool ButtonShown(GameHarness h) => h.Find("ButtonMore").ActiveSelf;

    [Fact]
    public void The_list_comes_from_the_server_once_then_from_the_cache_with_the_server_gone()
    {
        Descriptor(Apps(1, A, B, C));
        var store = new MemoryStore();
        {
            var h = Game(store);
            Assert.Equal(new[] { "Alpha Run", "Beta Hop", "Gamma Kite" }, Titles);
            Assert.True(ButtonShown(h));
            Assert.True(File.Exists(CachedDescriptor));
            Assert.Equal(3, Directory.GetFiles(MoreAppsFolder, "icon-*").Length);
            // The harness date when no now is given. The second launch below keeps it, so its
            // check is not due.
            Assert.Equal("2026-12-23", store.GetString(MoreAppsHandler.UpdateDateKey, ""));

            // a tap opens the app's page on the store
            h.MainPage!.MoreButton();
            h.Frames(30);
            h.Click(Handler.list!.Rows[1]);
            Assert.Equal("https://store.example/app/io.example.beta", Platform.Current.OpenedUrls.Last());
        }

        // the next launch, the same day, the server stopped: the cached list and icons, nothing asked
        server.Dispose();
        int asked = server.Requests.Count;
        var again = Game(store);
        Assert.Equal(new[] { "Alpha Run", "Beta Hop", "Gamma Kite" }, Titles);
        Assert.True(ButtonShown(again));
        // Textures must be present with the server stopped, so they can only have come from the
        // cached icon files.
        Assert.All(Handler.list!.Rows, r => Assert.NotNull(r.Find("Icon")!.GetComponent<UiImage>()!.Texture));
        Assert.Equal(asked, server.Requests.Count);
    }

    /// <summary>
    /// Columns are a label, the descriptor served for the second launch, the titles expected after
    /// it and the number of icon files left. Each row starts from version 1 with A, B and C.
    /// </summary>
    public static TheoryData<string, string, string[], int> Updates => new()
    {
        // the same version: nothing changes, the file is not written
        { "same version", Apps(1, C), new[] { "Alpha Run", "Beta Hop", "Gamma Kite" }, 3 },
        // fewer apps: the list is replaced and the icon no entry names any more is deleted
        { "fewer apps", Apps(2, A, C), new[] { "Alpha Run", "Gamma Kite" }, 2 },
        // one icon does not come: that entry is left out, the others shown
        { "one failed icon", Apps(2, A, ("Broken", "io.example.broken", "icons/missing.png"), C), new[] { "Alpha Run", "Gamma Kite" }, 2 },
        // a reply that is no descriptor leaves the list as it was
        { "not a descriptor", "<html>oops</html>", new[] { "Alpha Run", "Beta Hop", "Gamma Kite" }, 3 },
    };

    [Theory, MemberData(nameof(Updates))]
    public void A_later_check_replaces_the_list_only_for_a_new_version(string what, string next, string[] titles, int icons)
    {
        Descriptor(Apps(1, A, B, C));
        var store = new MemoryStore();
        Game(store);
        var before = File.ReadAllBytes(CachedDescriptor);
        // The time is kept besides the bytes, since rewriting the file with identical content
        // would pass a comparison of bytes alone.
        var written = File.GetLastWriteTimeUtc(CachedDescriptor);

        Descriptor(next);
        // One day after the first launch's date in the same store, which makes a check due. On the
        // same day the new descriptor would not be asked for.
        Game(store, now: new DateTime(2026, 12, 24, 10, 0, 0));
        Assert.True(titles.SequenceEqual(Titles), $"{what}: {string.Join(", ", Titles)}");
        Assert.Equal(icons, Directory.GetFiles(MoreAppsFolder, "icon-*").Length);
        // Three titles mark the rows where nothing may change. A new row that replaces the list
        // with three other apps would wrongly enter this branch.
        if (titles.Length == 3)
        {
            Assert.Equal(before, File.ReadAllBytes(CachedDescriptor));
            Assert.Equal(written, File.GetLastWriteTimeUtc(CachedDescriptor));
        }
    }

    [Fact]
    public void An_icon_left_by_a_check_that_ended_early_goes_when_the_cached_list_is_shown()
    {
        Descriptor(Apps(1, A, C));
        var store = new MemoryStore();
        Game(store);
        // what a check leaves when its scene ends between storing the new list and dropping the old icons
        var orphan = Path.Combine(MoreAppsFolder, MoreAppsCache.IconFileName(server.BaseAddress + "/icons/green.png"));
        File.WriteAllBytes(orphan, Green);

        // Same store and same day, so no new check runs and the clean-up has to come from showing
        // the cached list. Only the red and blue icons are named by it.
        Game(store);
        Assert.Equal(new[] { "Alpha Run", "Gamma Kite" }, Titles);
        Assert.False(File.Exists(orphan));
        Assert.Equal(2, Directory.GetFiles(MoreAppsFolder, "icon-*").Length);
    }

    [Fact]
    public void An_empty_list_leaves_the_button_hidden_unless_built_in_entries_exist()
    {
        Descriptor(Apps(1));
        var h = Game();
        Assert.Empty(Titles);
        Assert.False(ButtonShown(h));
        // the menu's button then opens the maker's page
        h.MainPage!.MoreButton();
        Assert.Equal(GameSettings.Current.DeveloperPage, Platform.Current.OpenedUrls.Last());
    }

    [Fact]
    public void Built_in_entries_show_the_button_before_any_download()
    {
        // No descriptor is served here, so the download gets a 404 and cannot be what shows the
        // button.
        var h = Game(toMenu: false);
        h.BootToMenu();
        // a handler with a built-in entry on a fresh object of the menu
        var holder = new SceneObject("MoreAppsStatic");
        holder.SetParent(h.Find("Dialogs"), false);
        var statics = holder.AddComponent<MoreAppsStaticList>();
        statics.apps.Add(new StaticApp(null, "Built In", "io.example.builtin"));
        var list = holder.AddComponent<AppListView>();
        list.content = h.Find("MessageMoreApps").FindDeep("Content");
        list.template = list.content!.Find("App");
        var handler = holder.AddComponent<MoreAppsHandler>();
        // The list and button are assigned before the next frame runs, so the handler has them
        // when it first does its work.
        handler.list = list;
        var button = h.Find("ButtonMore");
        handler._moreAppsBtn = button;
        h.Frames(1);
        Assert.True(button.ActiveSelf);
        Assert.Equal(new[] { "Built In" }, list.Titles);
        // Once its entries have been taken over, the component holding them is expected to be gone
        // shortly afterwards.
        h.Wait(0.2f);
        Assert.Null(holder.GetComponent<MoreAppsStaticList>());
    }

    [Fact]
    public void A_check_stored_last_December_does_not_stop_the_checks_of_January()
    {
        Descriptor(Apps(1, A));
        var store = new MemoryStore();
        Game(store, now: new DateTime(2026, 12, 31, 20, 0, 0));
        Assert.Equal("2026-12-31", store.GetString(MoreAppsHandler.UpdateDateKey, ""));
        Descriptor(Apps(2, A, B));
        // Comparing only the day within the year would fail here: 31 December 2026 is day 365 and
        // 2 January is day 2, so the stored check would look later than today.
        Game(store, now: new DateTime(2027, 1, 2, 9, 0, 0));
        Assert.Equal(new[] { "Alpha Run", "Beta Hop" }, Titles);
        Assert.Equal("2027-01-02", store.GetString(MoreAppsHandler.UpdateDateKey, ""));
    }

    [Fact]
    public void A_cut_off_cached_list_is_fetched_again()
    {
        Descriptor(Apps(1, A, B));
        Directory.CreateDirectory(MoreAppsFolder);
        // The first 30 characters are {"Version": 1, "games": [{"nam, which is broken JSON inside
        // the first entry.
        File.WriteAllText(CachedDescriptor, Apps(1, A, B)[..30]);
        Game();
        Assert.Equal(new[] { "Alpha Run", "Beta Hop" }, Titles);
        // The file must parse again, which shows that the download replaced the cut-off copy and
        // was not merely displayed.
        Assert.NotNull(MoreAppsDescriptor.Parse(File.ReadAllText(CachedDescriptor), out _));
    }

    /// <summary>
    /// Each text breaks a different rule. The huge one is valid JSON padded with spaces, so only
    /// its size can reject it; the deep one has balanced brackets, so only its nesting or entry
    /// type can.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "huge", Apps(1, A) + new string(' ', MoreAppsDescriptor.MaxBytes) },
        { "deep", "{\"Version\": 1, \"games\": [" + new string('[', 200) + new string(']', 200) + "]}" },
        { "not an object", "[1, 2, 3]" },
        { "no version", "{\"games\": []}" },
    };

    [Theory, MemberData(nameof(Hostile))]
    public void A_descriptor_that_is_too_big_or_too_deep_changes_nothing(string what, string text)
    {
        Assert.True(MoreAppsDescriptor.Parse(text, out var error) == null, what);
        Assert.NotNull(error);
        Descriptor(text);
        var h = Game();
        Assert.Empty(Titles);
        Assert.False(ButtonShown(h));
        // A rejected reply must not reach the disk, or later launches would start from it.
        Assert.False(File.Exists(CachedDescriptor), what);
    }

    /// <summary>
    /// The last column says whether the entry survives. The icon up a folder is kept because the
    /// address resolves to /icons/red.png on the same server, as .. at the root goes nowhere. A
    /// path starting with a slash is refused, and so is one starting with two, which would keep
    /// only the scheme and name another host.
    /// </summary>
    public static TheoryData<string, string, string, bool> Entries => new()
    {
        { "a plain package name", "io.example.ok", "icons/red.png", true },
        { "an https store link", "https://store.example/app/io.example.ok", "icons/red.png", true },
        { "an icon up a folder", "io.example.ok", "../icons/../icons/red.png", true },
        { "a javascript link", "javascript:alert(1)", "icons/red.png", false },
        { "a file link", "file:///etc/passwd", "icons/red.png", false },
        { "a store-scheme link", "market://details?id=io.example.ok", "icons/red.png", false },
        { "a package id with a slash", "io.example/../../x", "icons/red.png", false },
        { "a link with a user", "https://me:pw@store.example/x", "icons/red.png", false },
        { "an absolute icon path", "io.example.ok", "/etc/passwd", false },
        { "an icon on another server", "io.example.ok", "http://elsewhere.example/red.png", false },
        { "a network-path icon", "io.example.ok", "//elsewhere.example/red.png", false },
        { "a backslash icon", "io.example.ok", "..\\..\\red.png", false },
    };

    [Theory, MemberData(nameof(Entries))]
    public void Entries_with_links_or_icons_that_lead_elsewhere_are_left_out(string what, string pkg, string icon, bool kept)
    {
        // Apps does not escape, so backslashes are doubled here: ..\..\red.png then comes back
        // from the parser unchanged instead of making the JSON invalid.
        var json = Apps(1, ("Ok", pkg, icon), B).Replace("\\", "\\\\");
        var desc = MoreAppsDescriptor.Parse(json, out var error);
        Assert.NotNull(desc);
        // B is valid in every row, so the descriptor itself must parse and only the bad entry may
        // drop out.
        Assert.True(kept == desc!.Items.Any(i => i.AppTitle == "Ok"), what + " " + error);

        Descriptor(json);
        Game();
        Assert.Equal(kept ? new[] { "Ok", "Beta Hop" } : new[] { "Beta Hop" }, Titles);
        // whatever the names, every file stays in the cache folder under a name of its own making
        var files = Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dataDir, f));
        Assert.All(files.Where(f => f.StartsWith(MoreAppsCache.FolderName, StringComparison.Ordinal)),
            f => Assert.Matches(@"^moreapps[/\\](adsMore\.json|icon-[0-9a-f]{32}\.img)$", f));
        if (kept)
        {
            // Kept rows cover both forms of pkg: a plain id, which is joined to StorePageBase, and
            // a full https link.
            Handler.OpenApp(pkg);
            Assert.StartsWith("https://store.example/", Platform.Current.OpenedUrls.Last());
        }
    }

    [Fact]
    public void Titles_are_cleaned_and_the_number_of_entries_is_bounded()
    {
        var many = Enumerable.Range(0, MoreAppsDescriptor.MaxApps + 10).Select(i => ($"App {i}", $"io.example.a{i}", "icons/red.png")).ToArray();
        var desc = MoreAppsDescriptor.Parse(Apps(1, many), out _)!;
        // Entries beyond the limit are cut off; the descriptor as a whole is still accepted.
        Assert.Equal(MoreAppsDescriptor.MaxApps, desc.AppsCount);
        var odd = MoreAppsDescriptor.Parse(Apps(1, ("  Bell\\u0007 \\n" + new string('x', 200), "io.example.x", "icons/red.png")), out _)!;
        // Leading spaces and the bell character go, and the space and newline collapse into one
        // space. "Bell " takes 5 characters, leaving MaxTitle - 5 for the x's; the 200 supplied
        // must be enough to fill that.
        Assert.Equal("Bell " + new string('x', MoreAppsDescriptor.MaxTitle - 5), odd.Items[0].AppTitle);
    }

    [Fact]
    public void The_icon_bytes_are_kept_as_downloaded()
    {
        Descriptor(Apps(1, A));
        Game();
        var file = Directory.GetFiles(MoreAppsFolder, "icon-*").Single();
        Assert.Equal(Red, File.ReadAllBytes(file));
        // The file name is derived from the full icon address, not from the path as written in the
        // descriptor.
        Assert.Equal(MoreAppsCache.IconFileName(server.BaseAddress + "/icons/red.png"), Path.GetFileName(file));
    }

    [Fact]
    public void The_loading_screen_shows_the_list_from_the_second_launch_on()
    {
        Descriptor(Apps(1, A, B));
        var store = new MemoryStore();
        var first = Game(store, toMenu: false);
        first.WaitUntil(() => first.Loader?.LoadingComplete == true, 30f, "loading");
        // The first launch must finish storing its list before the second starts, since that one
        // shows the dialog from the cache.
        Settle(first);
        // Gives the dialog frames in which it could open, so finding it inactive means it stayed
        // closed.
        first.Frames(2);
        Assert.False(first.Find(MoreAppsDialog.DialogName).ActiveSelf);

        var second = Game(store, toMenu: false);
        second.WaitUntil(() => second.Loader?.LoadingComplete == true && MoreAppsHandler.Instance is { Busy: false }, 30f, "loading");
        second.Frames(2);
        Assert.True(second.Find(MoreAppsDialog.DialogName).ActiveSelf);
        Assert.Equal(new[] { "Alpha Run", "Beta Hop" }, Titles);
    }
}
