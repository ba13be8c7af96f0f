using System.Collections;
using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>What the list receives for one app: its icon, its title and what a tap does.</summary>
public sealed record ItemContainer(Texture? sprite, string appName, Action btnAction);

/// <summary>A built-in entry of the list, set in the scene.</summary>
public sealed record StaticApp(Texture? icon, string name, string packageId);

/// <summary>The built-in entries placed on the list's object; read once at start and then removed.</summary>
public sealed class MoreAppsStaticList : Component
{
    public List<StaticApp> apps = new();
}

/// <summary>
/// The list of other apps to promote: first the built-in entries, then those of a descriptor downloaded from the
/// promotion server and cached in the data folder with its icons (<see cref="MoreAppsCache"/>). A newer version
/// replaces the list; the same version changes nothing. The descriptor is looked for again once a day. The button that
/// opens the list stays hidden until it has an entry. Failures are logged and leave the list as it was.
/// </summary>
public sealed class MoreAppsHandler : Component
{
    public const string UpdateDateKey = "UpdateAdsMoreDate";

    public bool logOn;
    public SceneObject? _moreAppsBtn;
    public SceneObject? _moreAppsPanel;
    public SceneObject? _moreAppsPanel1;
    /// <summary>The descriptor's address; empty takes the setting.</summary>
    public string configFileUrl = "";
    /// <summary>The address the icon names are relative to; empty takes the setting, or else the descriptor's own folder.</summary>
    public string imageBaseUrl = "";
    public MoreAppsDescriptor? _currentDesc;
    /// <summary>The last store link opened.</summary>
    public string link = "";
    /// <summary>The list widget that shows the entries.</summary>
    public AppListView? list;

    /// <summary>The live handler of the current scene.</summary>
    public static MoreAppsHandler? Instance { get => GameSession.Current.moreApps; set => GameSession.Current.moreApps = value; }

    /// <summary>A download was started or judged unneeded in this game.</summary>
    public static bool _updatesChecked { get => GameSession.Current.moreAppsChecked; set => GameSession.Current.moreAppsChecked = value; }

    MoreAppsCache cache = new(null);

    /// <summary>The routines that fill the list have finished (for tests and the scripted screens).</summary>
    public bool Busy => busy > 0;
    int busy;

    public int Count => list?.Count ?? 0;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (GameSession.Current.moreApps == this) Instance = null;
    }

    protected override void OnStart()
    {
        var settings = GameSettings.Current;
        if (configFileUrl.Length == 0) configFileUrl = settings.PromotionAddress;
        if (imageBaseUrl.Length == 0) imageBaseUrl = settings.PromotionImageBase.Length > 0 ? settings.PromotionImageBase : configFileUrl;
        cache = new MoreAppsCache(GameSession.Current.dataFolder);
        _moreAppsBtn?.SetActive(false);
        LoadStaticItems();
        if (cache.HasDescriptor)
        {
            _currentDesc = MoreAppsDescriptor.Parse(cache.ReadDescriptor(), out var error);
            if (_currentDesc == null) Log.Warn($"more apps: the cached list is unreadable ({error}); fetching it again");
            Run(_currentDesc == null ? CheckForUpdates() : UpdateList(false));
        }
        else Run(CheckForUpdates());
        if (logOn) Log.Info($"more apps: list kept in {cache.DescriptorPath ?? "(nowhere)"}");
    }

    void Run(IEnumerator steps)
    {
        busy++;
        StartRoutine(Counted(steps));
    }

    IEnumerator Counted(IEnumerator steps)
    {
        try { yield return steps; }
        finally { busy--; }
    }

    void LoadStaticItems()
    {
        var statics = GetComponent<MoreAppsStaticList>();
        if (statics == null || list == null) return;
        foreach (var app in statics.apps)
        {
            var id = app.packageId;
            list.Add(new ItemContainer(app.icon, app.name, () => OpenApp(id)));
        }
        if (list.Count > 0) _moreAppsBtn?.SetActive(true);
        Invoke(nameof(DropStaticList), 0.1f);
    }

    /// <summary>The built-in entries are read once; their holder goes.</summary>
    public void DropStaticList() => GetComponent<MoreAppsStaticList>()?.DestroySelf();

    public void ShowMoreApp()
    {
        if (_moreAppsPanel == null) return;
        _moreAppsPanel.SetActive(true);
        _moreAppsPanel.GetComponent<Animator>()?.SetTrigger("TriOpen");
        _moreAppsPanel1?.SetActive(false);
    }

    public void HideMoreApp()
    {
        if (_moreAppsPanel == null) return;
        var anim = _moreAppsPanel.GetComponent<Animator>();
        if (anim != null) anim.SetTrigger("TriClose");
        else _moreAppsPanel.SetActive(false);
        _moreAppsPanel1?.SetActive(true);
    }

    /// <summary>The promotion window of a placement (the loading screen's 4): the list, when it has an entry.</summary>
    public void ShowPromotion(int placement)
    {
        if (Count == 0) return;
        if (logOn) Log.Info($"more apps: shown at placement {placement}");
        ShowMoreApp();
    }

    /// <summary>An entry's tap: its store page (a package name on the store page setting, or its own http(s) link).</summary>
    public void OpenApp(string id)
    {
        var to = MoreAppsDescriptor.StoreLink(id, GameSettings.Current.StorePageBase);
        if (to == null) { Log.Warn("more apps: an entry with no usable link"); return; }
        link = to;
        Platform.Current.OpenUrl(link);
    }

    /// <summary>Downloads the descriptor and updates the list with it.</summary>
    public IEnumerator CheckForUpdates()
    {
        _updatesChecked = true;
        if (configFileUrl.Length == 0) yield break;
        using var request = WebRequest.Get(configFileUrl, MoreAppsDescriptor.MaxBytes);
        yield return request;
        if (!request.Succeeded)
        {
            Log.Warn($"more apps: web request error: {request.Error}");
            yield break;
        }
        if (logOn) Log.Info("more apps: list downloaded");
        yield return UpdatePage(request.Text);
    }

    /// <summary>Takes a downloaded descriptor: a new version is stored and shown, the same one changes nothing.</summary>
    public IEnumerator UpdatePage(string text)
    {
        var desc = MoreAppsDescriptor.Parse(text, out var error);
        if (desc == null)
        {
            Log.Warn($"more apps: parse error: {error}");
            yield break;
        }
        bool force;
        if (_currentDesc != null)
        {
            if (desc.Version == _currentDesc.Version)
            {
                if (logOn) Log.Info("more apps: the list's version is not new");
                StoreCheckDate();
                yield break;
            }
            force = true;
        }
        else
        {
            if (logOn) Log.Info("more apps: first list");
            force = false;
        }
        cache.WriteDescriptor(text);
        StoreCheckDate();
        _currentDesc = desc;
        yield return UpdateList(force);
    }

    /// <summary>Deletes the cached icons that no entry of <paramref name="desc"/> names.</summary>
    void DropUnusedIcons(MoreAppsDescriptor desc)
    {
        var keep = new List<string>();
        foreach (var item in desc.Items)
            if (MoreAppsDescriptor.IconAddress(imageBaseUrl, item.IconUrl) is { } address) keep.Add(address);
        cache.DeleteIconsExcept(keep);
    }

    /// <summary>Fills the list from the current descriptor, fetching the icons it does not have (all of them when forced).</summary>
    public IEnumerator UpdateList(bool forceReplace)
    {
        var desc = _currentDesc;
        if (desc == null)
        {
            Log.Warn("more apps: no list to show");
            yield break;
        }
        bool cleared = false;
        for (int i = 0; i < desc.AppsCount; i++)
        {
            var item = desc.Items[i];
            var address = MoreAppsDescriptor.IconAddress(imageBaseUrl, item.IconUrl);
            if (address == null)
            {
                Log.Warn($"more apps: the icon of '{item.AppTitle}' has no usable address");
                continue;
            }
            Texture? icon = null;
            if (!forceReplace && cache.ReadIcon(address) is { } bytes) icon = WebRequest.DecodePicture(bytes);
            if (icon == null)
            {
                var download = new IconDownload(this, address);
                yield return download.Run();
                if (download.Picture == null)
                {
                    Log.Warn($"more apps: failed image for '{item.AppTitle}'");
                    continue;
                }
                icon = download.Picture;
            }
            if (list == null) continue;
            if (!cleared) { list.Clear(); cleared = true; }
            var id = item.Id;
            list.Add(new ItemContainer(icon, item.AppTitle, () => OpenApp(id)));
        }
        if (Count > 0) _moreAppsBtn?.SetActive(true);
        // also on a list read from the cache: a check that stored a new list may have ended (its scene gone) before this
        DropUnusedIcons(desc);
        if (!forceReplace && !_updatesChecked)
        {
            if (CheckDue()) yield return CheckForUpdates();
            else _updatesChecked = true;
        }
    }

    /// <summary>Whether the last check was on another day than today (or never stored).</summary>
    bool CheckDue()
    {
        var stored = SaveLoadData.store?.GetString(UpdateDateKey, "") ?? "";
        if (!DateTime.TryParseExact(stored, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var last)) return true;
        return last.Date != Modules.now().Date;
    }

    void StoreCheckDate()
    {
        var store = SaveLoadData.store;
        if (store == null) return;
        store.SetString(UpdateDateKey, Modules.now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        store.Flush();
    }

    /// <summary>One icon's download; its bytes are kept as they came when they decode.</summary>
    sealed class IconDownload(MoreAppsHandler owner, string address)
    {
        public Texture? Picture;

        public IEnumerator Run()
        {
            using var request = WebRequest.GetPicture(address, MoreAppsCache.MaxIconBytes, 512);
            yield return request;
            if (!request.Succeeded || request.Picture == null || request.Bytes == null)
            {
                Log.Warn($"more apps: web request error: {request.Error}");
                var store = SaveLoadData.store;
                if (store != null) { store.SetInt("AdsFullIndex", 0); store.Flush(); }
                yield break;
            }
            owner.cache.WriteIcon(address, request.Bytes);
            Picture = request.Picture;
        }
    }
}
