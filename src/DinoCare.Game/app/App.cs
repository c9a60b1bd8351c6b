using System.Collections;
using System.Globalization;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// The root component of the game. Its start routine reads the server mode and the visitor's identity from
/// the host, creates the "Manager" object with the long-lived services, reads the sound setting, asks the
/// service-status file whether the server is up and, when it is, logs in and fetches the home page.
/// <see cref="BridgeManager"/> must exist before this component starts.
/// </summary>
public sealed class App : Singleton<App>
{
    /// <summary>Name of the scene object that carries the managers.</summary>
    public const string MANAGER_OBJECT = "Manager";

    /// <summary>The user information has this many "|"-separated fields; a shorter string is not taken.</summary>
    public const int USER_INFO_FIELDS = 7;

    /// <summary>The state told once the game has logged in and its home page has arrived.</summary>
    public const string STATE_LOGIN = "login";

    /// <summary>Settings key of the sound switch: "true" means sound on; anything else, absent included, mutes.</summary>
    public const string SOUND_KEY = "sound";

    public const string SOUND_ON = "true";

    /// <summary>The scene object under which worlds are placed; set by the first scene (handed to <see cref="GlobalManager"/>).</summary>
    public SceneObject? entityManager;

    public int mServerMode;

    public string mUserId = "";

    /// <summary>The host's token; it proves the visitor at login.</summary>
    public string mToken = "";

    public long mExpireTime;

    /// <summary>0 Chinese, anything else English.</summary>
    public int mCurrentLanguage;

    public string mAshEnv = "";

    public string mServerStatus = "";

    public string mQRCode = "";

    public bool mSplashReady;

    /// <summary>The login request has been answered.</summary>
    public bool mLoginReady;

    /// <summary>The login state has been told.</summary>
    public bool mLoginTold;

    /// <summary>Whether the stored setting leaves the sound on (read at start; the sound groups are muted unless it does).</summary>
    public bool mSoundOn;

    /// <summary>The splash screen of the opened splash dialog.</summary>
    public UISplash? mUISplash;

    /// <summary>The service status said down: start-up ends with the announcement, and no splash may show.</summary>
    public bool mServiceDown;

    /// <summary>The splash bundle on the device could not be opened; it is fetched again once the home page names it.</summary>
    public bool mSplashBroken;

    /// <summary>The home page has answered this start.</summary>
    public bool mHomePageReady;

    /// <summary>What the launch hands the game (addresses, data folder, network, retry timings); set before the start routine runs.</summary>
    public LaunchSettings mLaunch = LaunchSettings.DEFAULT;

    protected override void OnStart() => StartRoutine(Start());

    /// <summary>The start routine: the timing marker, then the four steps.</summary>
    public IEnumerator Start()
    {
        Log.Info("#***0***#: " + Timestamp.Current.ToString(CultureInfo.InvariantCulture));
        GetServerMode();
        GetUserInfo();
        Init();
        DoStart();
        yield break;
    }

    public void GetServerMode()
    {
        mServerMode = Bridge().GetServerMode();
        Log.Info("server mode: " + mServerMode.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reads the seven fields of the host's user information; a string with fewer fields is not taken.</summary>
    public void GetUserInfo()
    {
        var info = Bridge().GetUserInfo();
        if (info == null)
        {
            return;
        }

        Log.Info("getUserInfo: " + LogMask.UserInfo(info));
        if (info.Length == 0)
        {
            return;
        }

        var fields = info.Split('|');
        if (fields.Length < USER_INFO_FIELDS)
        {
            return;
        }

        mUserId = fields[0];
        mToken = fields[1];

        // Fields 2 and 3 must be decimal integers; one that is not keeps its default, and one line says so.
        var bad = new List<string>(2);
        if (long.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var expire))
        {
            mExpireTime = expire;
        }
        else
        {
            bad.Add("expiry \"" + fields[2] + "\"");
        }

        if (int.TryParse(fields[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var language))
        {
            mCurrentLanguage = language;
        }
        else
        {
            bad.Add("language \"" + fields[3] + "\"");
        }

        if (bad.Count > 0)
        {
            Log.Error("getUserInfo: not a decimal integer, default kept: " + string.Join(", ", bad));
        }

        mAshEnv = fields[4];
        mServerStatus = fields[5];
        mQRCode = fields[6];
    }

    /// <summary>
    /// Creates the "Manager" object under this one and its services, in start-up order. The first manager marks
    /// it to survive scene changes, which takes it to the roots.
    /// </summary>
    public void Init()
    {
        // The park world carries its camera's swing.
        GameComponents.Register();
        var manager = SceneObject.CreateChild(MANAGER_OBJECT, Transform);

        var global = manager.GetOrCreateComponent<GlobalManager>()!;
        global.mEntityManager = entityManager;
        global.mServerMode = mServerMode;
        global.mAshEnv = mAshEnv;
        global.mLaunch = mLaunch;

        manager.GetOrCreateComponent<HttpManager>();
        manager.GetOrCreateComponent<AssetBundleManager>();
        manager.GetOrCreateComponent<AssetManager>();
        manager.GetOrCreateComponent<StorageManager>();
        manager.GetOrCreateComponent<DataManager>()!.Load(mCurrentLanguage != 0 ? LanguageStatus.English : LanguageStatus.Chinese);
        manager.GetOrCreateComponent<HotPatchManager>();
        manager.GetOrCreateComponent<ErrorManager>();
        manager.GetOrCreateComponent<SoundManager>()!.InitSoundSlots();
        manager.GetOrCreateComponent<HeartBeatManager>(); // started by the park screen

        manager.GetOrCreateComponent<ViewModelContext>()!.InitViewModels();
        manager.GetOrCreateComponent<EntityManager>()!.Init();

        // Touch: picking, the gesture game state with picking as its first listener, and the touch manager,
        // whose bridge goes on the first scene's input system (made here when the scene has none).
        InputSystem.Ensure(Runtime);
        manager.GetOrCreateComponent<EntityTouchController>();
        var state = manager.GetOrCreateComponent<SVGameState>()!;
        state.Init();
        manager.GetOrCreateComponent<SVTouchManager>()!.Init(state);
        global.SetGameState(state);
    }

    /// <summary>Reads the sound setting and asks whether the service is up; the login follows when it is.</summary>
    public void DoStart()
    {
        mSoundOn = StorageManager.Instance?.LoadString(SOUND_KEY) == SOUND_ON;

        // Both sound groups are muted unless the stored setting is exactly "true".
        SoundManager.Instance?.ApplySoundSetting();
        bool splashOnDevice = FileExist(Config.AB_UI_SPLASH);

        if (splashOnDevice)
        {
            ShowSplash(OnSplashBroken);
        }

        // A status request that gets no answer is tried again, then the cannot-reach dialog offers Retry; one
        // that is refused says so.
        ServerRetry.Run(this, "service status", t => HttpHelper.GetServiceStatusInfo(t.Answer, t.Refuse, t.Fail), splashOnDevice ? OnStatusWithSplash : OnStatusWithoutSplash);
    }

    /// <summary>Hands over to the splash screen once both the splash and the login are ready.</summary>
    public void OnReady()
    {
        if (!mSplashReady || !mLoginReady)
        {
            return;
        }

        if (mUISplash != null && !mUISplash.IsDestroyed)
        {
            mUISplash.Init();
        }
    }

    /// <summary>Opens "ui_splash" from the bundle "Loading" on the window layer; then mSplashReady and OnReady.</summary>
    public void ShowSplash() => ShowSplash(null);

    /// <summary>
    /// As <see cref="ShowSplash()"/>; when the bundle on the device cannot be opened or holds no splash,
    /// <paramref name="onBroken"/> runs instead (the dialog would never open).
    /// </summary>
    public void ShowSplash(Action? onBroken)
    {
        var ui = UIManager.Instance;
        if (ui == null)
        {
            Log.Error("ShowSplash: no UIManager");
            return;
        }

        void Show() => ui.ShowDialog(Config.AB_UI_SPLASH, Config.UI_SPLASH, UIManager.UILevel.Window, dialog =>
        {
            if (mServiceDown)
            {
                ui.HideDialog(Config.UI_SPLASH, true);
                return;
            }

            mUISplash = UISplash.Attach(dialog);
            mSplashReady = true;
            OnReady();
        });

        if (onBroken == null || AssetBundleManager.Instance is not { } bundles)
        {
            Show();
            return;
        }

        bundles.LoadAssetAsync<SceneObject>(Config.AB_UI_SPLASH, Config.UI_SPLASH, template =>
        {
            if (mServiceDown)
            {
                return;
            }

            if (template == null)
            {
                onBroken();
                return;
            }

            Show();
        });
    }

    public string GetQRCode() => mQRCode;

    public bool FileExist(string id) => File.Exists(GetLocalFilePath(id));

    /// <summary>The persistent-data folder, "/" and <paramref name="id"/>.</summary>
    public string GetLocalFilePath(string id) => DataFolder() + "/" + id;

    /// <summary>
    /// A routine: downloads <paramref name="url"/> into local file <paramref name="id"/>, then calls <paramref name="cb"/>.
    /// Nothing is written unless the whole body arrived and, when the answer names the file's MD5 as its ETag (as the
    /// content server does), the body has that MD5: a cut, damaged or stale answer never replaces the file. A failed
    /// try is tried again after each of the launch's <see cref="LaunchSettings.RetryDelays"/>; after the last the cannot-reach dialog
    /// offers Retry, which starts the tries over.
    /// </summary>
    public IEnumerator DownloadFile(string id, string url, Action? cb)
    {
        var manager = HttpManager.Instance ?? throw new InvalidOperationException("No HttpManager.");
        var delays = mLaunch.RetryDelays;
        for (int attempt = 0; ; attempt++)
        {
            var request = manager.MakeRequest(HttpMethod.Get, url, null);
            manager.Send(request, null);
            while (!request.IsDone)
            {
                yield return null;
            }

            var problem = DownloadProblem(request);
            if (problem == null)
            {
                CreateFile(GetLocalFilePath(id), request.ResponseBytes, request.ResponseBytes.Length);
                cb?.Invoke();
                yield break;
            }

            Log.Error(problem);
            if (attempt >= delays.Count)
            {
                break;
            }

            Log.Info("DownloadFile " + id + ": try " + (attempt + 2).ToString(CultureInfo.InvariantCulture) + " in " +
                delays[attempt].ToString(CultureInfo.InvariantCulture) + " s");
            yield return new WaitRealSeconds(delays[attempt]);
        }

        Log.Error("DownloadFile " + id + ": not downloaded after " + (delays.Count + 1).ToString(CultureInfo.InvariantCulture) + " tries");
        UIUnreachable.Show(() => StartRoutine(DownloadFile(id, url, cb)));
    }

    /// <summary>Why the answer of a download must not be written; none when it may.</summary>
    public static string? DownloadProblem(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.State != HttpRequestState.Finished)
        {
            return request.Exception?.Message ?? request.State.ToString();
        }

        if (request.StatusCode is < 200 or >= 300)
        {
            return "HTTP/1.1 " + request.StatusCode.ToString(CultureInfo.InvariantCulture);
        }

        var etag = HotPatchDownloader.ETagValue(request.ResponseETag);
        if (etag.Length == 32 && etag.All(char.IsAsciiHexDigit))
        {
            var md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(request.ResponseBytes));
            if (!string.Equals(md5, etag, StringComparison.OrdinalIgnoreCase))
            {
                return "the MD5 " + md5 + " of " + request.Url + " differs from its ETag '" + etag + "'; not written";
            }
        }

        return null;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with the first <paramref name="length"/> bytes of <paramref name="bytes"/>: written
    /// beside it first and then moved over it, so that the file is never left half written.
    /// </summary>
    public static void CreateFile(string path, byte[] bytes, int length)
    {
        var temp = path + HotPatchDownloader.PART_SUFFIX;
        using (var stream = File.Create(temp))
        {
            stream.Write(bytes, 0, length);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    private void OnStatusWithSplash()
    {
        if (UserView.Current?.GetServerStatus() == 0)
        {
            // Only the announcement may show: a splash already open goes.
            mServiceDown = true;
            mUISplash = null;
            UIManager.Instance?.HideDialog(Config.UI_SPLASH, true);
            ShowAnnouncement();
            return;
        }

        RequestHomePage(OnHomePage);
        ServerRetry.Run(this, "login", t => HttpHelper.Login(mUserId, mToken, t.Answer, t.Fail, t.Refuse), OnLogin);
    }

    private void OnStatusWithoutSplash()
    {
        if (UserView.Current?.GetServerStatus() == 0)
        {
            mServiceDown = true;
            ShowAnnouncement();
            return;
        }

        ServerRetry.Run(this, "login", t => HttpHelper.Login(mUserId, mToken, t.Answer, t.Fail, t.Refuse), OnLogin);
        RequestHomePage(FetchSplash);
    }

    private void RequestHomePage(Action onAnswer) =>
        ServerRetry.Run(this, "home page", t => HttpHelper.HomePage(t.Answer, t.Refuse, () => t.IsOver, t.Fail), () =>
        {
            mHomePageReady = true;
            TellLogin();
            onAnswer();
        });

    /// <summary>The home page of a start with the splash on the device: a splash found broken meanwhile is fetched now.</summary>
    private void OnHomePage()
    {
        if (mSplashBroken)
        {
            FetchSplash();
        }
    }

    /// <summary>The splash bundle on the device cannot be opened: it counts as missing and is fetched again.</summary>
    private void OnSplashBroken()
    {
        Log.Error("The splash bundle \"" + Config.AB_UI_SPLASH + "\" on the device cannot be opened; it is fetched again");
        mSplashBroken = true;
        DeleteLocalFile(Config.AB_UI_SPLASH);
        if (mHomePageReady)
        {
            FetchSplash();
        }
    }

    /// <summary>Downloads the splash bundle the home page names, then shows it.</summary>
    private void FetchSplash()
    {
        var url = GlobalManager.Instance?.GetUISplashUrl();
        Log.Error("url: " + url);
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        StartRoutine(DownloadFile(Config.AB_UI_SPLASH, url, OnSplashDownloaded));
    }

    private void OnLogin()
    {
        mLoginReady = true;
        TellLogin();
        OnReady();
    }

    /// <summary>A fresh download that still cannot be opened is the server's fault: the cannot-reach dialog, whose Retry fetches it again.</summary>
    private void OnSplashDownloaded() => ShowSplash(() =>
    {
        Log.Error("The splash bundle \"" + Config.AB_UI_SPLASH + "\" just downloaded cannot be opened");
        DeleteLocalFile(Config.AB_UI_SPLASH);
        UIUnreachable.Show(FetchSplash);
    });

    private void DeleteLocalFile(string id)
    {
        var path = GetLocalFilePath(id);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Tells the login state once the login has answered with the visitor's signing token and the home page has
    /// arrived (in either order). A refused login completes the login step but takes no token: nothing is told.
    /// </summary>
    private void TellLogin()
    {
        var view = UserView.Current;
        if (mLoginTold || !mLoginReady || view?.GetHomePageStatus() != true || string.IsNullOrEmpty(view.GetToken()))
        {
            return;
        }

        mLoginTold = true;
        GameStates.For(Runtime).Tell(STATE_LOGIN);
    }

    /// <summary>The service is down: the announcement dialog with the notice of the player's language; start-up ends with it.</summary>
    private static void ShowAnnouncement()
    {
        var url = UserView.Current?.GetAnnouncementUrl() ?? "";
        Log.Info("service down: the announcement " + url);
        var dialog = UIManager.Instance?.ShowDialog(Config.UI_ANNOUNCEMENT, UIManager.UILevel.Window);
        if (dialog?.GetComponent<UIAnnouncement>() is not { } announcement)
        {
            Log.Error("The service is down, and there is no announcement dialog to say so");
            return;
        }

        announcement.Init(url);
    }

    private string DataFolder() => PersistentDataFolder.Get(Runtime);

    private static BridgeManager Bridge() =>
        BridgeManager.Instance ?? throw new InvalidOperationException("No BridgeManager: the first scene carries it beside App.");
}
