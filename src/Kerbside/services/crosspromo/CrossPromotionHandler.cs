using System.Collections;

namespace Kerbside.Services.CrossPromo;

/// <summary>
/// Shows one of the developer's other apps, picked at random from a list downloaded from
/// <see cref="configFileUrl"/>, as a picture with a play button that opens the app's store page. The
/// list and its pictures are cached in the data folder, so a cached list shows at once at start without
/// waiting for the network; the address is asked once per run for a newer version, which is installed
/// and shown straight away. Nothing here ever stops the game: a failed download, a list or a picture
/// that does not read are console lines, and the window keeps what it showed (at first, the scene's own
/// picture). The menu's panel and the full-screen window differ only in their files and windows.
/// </summary>
public abstract class CrossPromotionHandler : Behaviour
{
    public const string KEY_VERSION = "Version";
    public const string KEY_APPLIST = "AppsList";
    public const string KEY_IOS = "-iOS";
    public const string KEY_ANDROID = "-Android";

    /// <summary>Extra console lines about what the handler does.</summary>
    public bool logOn;
    /// <summary>Where the list is downloaded from; empty: no list is published, the scene's picture stays.</summary>
    public string configFileUrl = "";
    public Image? PromoImage;
    public Button? PlayBtn;
    public GameObject? PromoWindow;
    public CrossPromoDescriptor? _currentDesc;
    /// <summary>Index of the app shown; -1 before one is chosen.</summary>
    public int randomNumberofApps = -1;
    /// <summary>Store identifier of the app shown.</summary>
    public string id = "";

    /// <summary>What the play button does before any app is chosen: the scene's own offer.</summary>
    public Action? defaultPlay;

    /// <summary>Whether the start-up work (reading the cache, downloads, filling) is still going on.</summary>
    public bool busy { get; private set; }

    protected abstract CrossPromoFiles files { get; }
    /// <summary>The once-per-run network check, one flag per handler class.</summary>
    protected abstract bool updatesChecked { get; set; }
    /// <summary>Whether <see cref="logOn"/> also tells each download step (the menu's panel does).</summary>
    protected virtual bool tellsSteps => false;

    const string Who = "SelfCrossPromo";
    bool _started, _playWired;
    Texture2D? _downloadedTexture;

    protected override void OnEnable()
    {
        WirePlay();
        if (_started) return;
        _started = true;
        busy = true;
        StartCoroutine(Begin());
        if (logOn) Debug.Log($"{Who}: data path: {files.GetSettingsFilePath()}");
    }

    protected override void OnDisable()
    {
        // Stopped mid-way (the scene went): whatever was cached stays for the next start.
        busy = false;
    }

    protected override void OnDestroy() => _downloadedTexture?.Destroy();

    IEnumerator Begin()
    {
        if (files.ConfigFileExists())
        {
            _currentDesc = ParseDescriptor(DataFiles.ReadText(files.GetSettingsFilePath(), Who) ?? "");
            yield return FillUI(false);
        }
        else yield return CheckForUpdates();
        busy = false;
    }

    CrossPromoDescriptor? ParseDescriptor(string json)
    {
        var d = CrossPromoDescriptor.Parse(json, KEY_VERSION, KEY_APPLIST + KEY_ANDROID, out string? why);
        if (d == null) Debug.LogError($"{Who}: Json parse error ({why})");
        return d;
    }

    TimeSpan timeout => TimeSpan.FromSeconds(Math.Clamp(GameSettings.Current.crossPromoTimeoutSeconds, 0.1f, 120f));

    /// <summary>Asks the address for the list once per run and installs it when it is newer.</summary>
    IEnumerator CheckForUpdates()
    {
        updatesChecked = true;
        // The shipped game publishes no list: that is not an error worth a line each start.
        if (string.IsNullOrWhiteSpace(configFileUrl)) yield break;
        var request = WebRequest.Get(configFileUrl, GameSettings.Current.crossPromoMaxListBytes, timeout);
        yield return request.wait;
        if (request.error != null)
        {
            Debug.LogError($"{Who}: WWW error: {request.error}");
            yield break;
        }
        if (tellsSteps && logOn) Debug.Log($"{Who}: Descriptor downloaded");
        yield return Install(request.data!, request.text);
    }

    /// <summary>Takes a downloaded list: a newer version replaces the cache and is shown with fresh pictures.</summary>
    IEnumerator Install(byte[] bytes, string text)
    {
        var desc = ParseDescriptor(text);
        if (desc == null)
        {
            Debug.LogError($"{Who}: Error parsing downloaded descriptor file");
            yield break;
        }
        bool forceReplace;
        if (files.ConfigFileExists())
        {
            if (_currentDesc != null && _currentDesc.Version >= desc.Version)
            {
                if (tellsSteps && logOn) Debug.Log($"{Who}: Downloaded version is not new.");
                yield break;
            }
            // Pictures of apps the new list no longer has would otherwise linger in the data folder.
            for (int i = desc.AppsCount; i < (_currentDesc?.AppsCount ?? 0); i++) Delete(files.GetImagePath(i));
            forceReplace = true;
        }
        else
        {
            forceReplace = false;
            if (tellsSteps && logOn) Debug.Log($"{Who}: First time file load");
        }
        DataFiles.WriteAtomic(files.GetSettingsFilePath(), bytes, Who);
        _currentDesc = desc;
        yield return FillUI(forceReplace);
    }

    /// <summary>Fetches the pictures it needs, shows a random app and, the first time, asks for a newer list.</summary>
    IEnumerator FillUI(bool forceReplace)
    {
        var desc = _currentDesc;
        if (desc == null)
        {
            Debug.LogError($"{Who}: desciptor is NULL");
            yield break;
        }
        for (int i = 0; i < desc.AppsCount; i++)
        {
            if (!forceReplace && File.Exists(files.GetImagePath(i))) continue;
            bool ok = false;
            yield return DownloadPicture(i, desc.Items[i], r => ok = r);
            if (!ok) Debug.LogError($"{Who}: Failded to load image");
        }
        if (desc.Items.Count > 0)
        {
            int r = Random.Range(0, desc.Items.Count);
            randomNumberofApps = r;
            id = desc.Items[r].Id;
            if (id == Application.identifier) PromoImage?.gameObject.SetActive(false);
            else if (PromoImage != null && files.GetSprite(r) is { } sprite) ShowPicture(sprite);
            WirePlay();
        }
        if (!forceReplace && !updatesChecked) yield return CheckForUpdates();
    }

    IEnumerator DownloadPicture(int index, AppItem item, Action<bool> done)
    {
        var request = WebRequest.Get(item.IconUrl, GameSettings.Current.crossPromoMaxPictureBytes, timeout);
        yield return request.wait;
        if (request.error != null)
        {
            Debug.LogError($"{Who}: WWW error: {request.error}");
            done(false);
            yield break;
        }
        done(DataFiles.WriteAtomic(files.GetImagePath(index), request.data!, Who));
    }

    void ShowPicture(Sprite sprite)
    {
        var old = _downloadedTexture;
        PromoImage!.sprite = sprite;
        PromoImage.gameObject.SetActive(true);
        _downloadedTexture = sprite.texture;
        // The scene's own picture is shared; only a picture this handler decoded is freed.
        if (old != null && old != sprite.texture) old.Destroy();
    }

    /// <summary>The play button's one action: the shown app's store page, or the scene's offer before one is chosen.</summary>
    public void OnPlay()
    {
        if (randomNumberofApps >= 0) Application.OpenURL(GameSettings.Current.StorePage(id));
        else defaultPlay?.Invoke();
    }

    // A refreshed list changes what the one action opens rather than stacking a second action on the button.
    void WirePlay()
    {
        if (_playWired || PlayBtn == null) return;
        PlayBtn.onClick.AddListener(OnPlay);
        _playWired = true;
    }

    static void Delete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.Log($"{Who}: could not delete {path} ({e.Message})."); }
    }
}
