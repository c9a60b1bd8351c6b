using System.Collections;
using System.Globalization;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Tweens;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The splash screen: picks the content files to fetch from the home page, asks before a download over
/// metered carrier data, downloads them with resume while a small walking dinosaur crosses the progress bar,
/// verifies them and fetches again what failed, loads the gate and lab worlds, and hands over to the gate
/// behind the screen transition.
/// </summary>
/// <remarks>
/// A download that cannot be finished after its retries, or a third verification pass that still fails,
/// shows the cannot-reach dialog; its Retry goes on from the bytes already on disk.
/// </remarks>
[TemplateComponent("UISplash")]
public sealed class UISplash : UIGeneric, INotificationHandler<HomePageDidUpdate>, IUIRefresh
{
    /// <summary>Language entry of the progress label; "{0}" receives the bar value × 100, one decimal.</summary>
    public const int TEXT_PROGRESS = 47;

    /// <summary>Marker travel from 0 % to 100 % unless the template sets another.</summary>
    public const float DEFAULT_DURATION = 540f;

    /// <summary>Shadow distance of the game's worlds.</summary>
    public const float SHADOW_DISTANCE = 50f;

    /// <summary>Download passes after which failing verification is reported instead of tried again.</summary>
    public const int MAX_VERIFY_PASSES = 3;

    /// <summary>Items fetched at once during a pass (enough for every big bundle of a first start to be on its way from the
    /// start); they still complete, and call back, one after another in order.</summary>
    public const int PARALLEL_DOWNLOADS = 6;

    /// <summary>Seconds of the timed fills of the verify and load phases.</summary>
    public const float HACK_DURATION = 0.5f;

    /// <summary>Names of the template's parts, which the screen binds to when its fields are not set.</summary>
    public const string NAME_SLIDER = "slider";
    public const string NAME_TEXT_PROGRESS = "text_progress";
    public const string NAME_DINO = "dino";

    public enum LoadingStatus
    {
        RES = 0,
        DOWNLOAD = 1,
        VERIFY = 2,
        LOAD = 3,
    }

    /// <summary>The progress bar, 0 to 1.</summary>
    public Slider? slider;

    /// <summary>The percentage label.</summary>
    public Text? text_progress;

    /// <summary>The walking dinosaur marker that moves along the bar.</summary>
    public Transform? dino;

    /// <summary>Plays the marker's clips.</summary>
    public ClipPlayer? anim;

    /// <summary>Marker local x at 0 %.</summary>
    public float mMin;

    /// <summary>Marker travel from 0 % to 100 %, local units.</summary>
    public float mDuration = DEFAULT_DURATION;

    [NotCopied]
    public int mIndex;

    [NotCopied]
    public LoadingStatus mLoadingStatus = LoadingStatus.RES;

    [NotCopied]
    public bool mIsChecked;

    [NotCopied]
    public bool mLoadingComplete;

    /// <summary>Download passes run since the last Retry.</summary>
    [NotCopied]
    public int mPasses;

    private HotPatchDownloader? mDownloader;
    private Tween? mHack;
    private bool mSubscribed;
    private bool mHandedOver;

    public HotPatchDownloader Downloader => mDownloader ??= MakeDownloader();

    public List<HotPatchItem> mHotPatchItemList => Downloader.mHotPatchItemList;

    public List<HotPatchItem> mNeedHotPatchItemList
    {
        get => Downloader.mNeedHotPatchItemList;
        set => Downloader.mNeedHotPatchItemList = value;
    }

    public HotPatchItem? mCurrentItem
    {
        get => Downloader.mCurrentItem;
        set => Downloader.mCurrentItem = value;
    }

    public long mTotalSize
    {
        get => Downloader.mTotalSize;
        set => Downloader.mTotalSize = value;
    }

    public long mDownloadSize
    {
        get => Downloader.mDownloadSize;
        set => Downloader.mDownloadSize = value;
    }

    public bool mDownloading
    {
        get => Downloader.mDownloading;
        set => Downloader.mDownloading = value;
    }

    /// <summary>The bar's value, 0 when there is no bar.</summary>
    public float Progress => slider?.Value ?? 0f;

    /// <summary>
    /// The splash screen of a shown "ui_splash" dialog: its component, added when the template carries none, with
    /// the parts the fields leave unset found by name.
    /// </summary>
    public static UISplash Attach(SceneObject dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        var splash = dialog.GetOrCreateComponent<UISplash>()!;
        splash.Bind();
        return splash;
    }

    /// <summary>Finds the bar, the label, the marker and its clip player by name where the template set none.</summary>
    public void Bind()
    {
        var root = Transform;
        slider ??= root.FindDeep(NAME_SLIDER)?.SceneObject.GetComponent<Slider>();
        text_progress ??= root.FindDeep(NAME_TEXT_PROGRESS)?.SceneObject.GetComponent<Text>();
        if (dino == null && root.FindDeep(NAME_DINO) is { } marker)
        {
            dino = marker;
            mMin = marker.LocalPosition.X;
            if (slider?.SceneObject.GetComponent<RectTransform>() is { } bar)
            {
                mDuration = bar.SizeDelta.X;
            }
        }

        anim ??= dino?.SceneObject.GetComponentInChildren<ClipPlayer>(includeInactive: true);
    }

    /// <summary>Start-up calls this once the splash is shown and the login has answered.</summary>
    public void Init()
    {
        ApplyShadowDistance(Runtime);
        UpdateDownloadProgress(0f);
        if (UserView.Current?.GetHomePageStatus() == true)
        {
            OnCheck();
            return;
        }

        if (!mSubscribed && ViewModelContext.Instance?.NC is { } nc)
        {
            mSubscribed = nc.Subscribe(this);
        }
    }

    public void OnNotify(HomePageDidUpdate message) => OnCheck();

    /// <summary>Builds the manifest and the selection once; asks first on carrier data.</summary>
    public void OnCheck()
    {
        if (mIsChecked)
        {
            return;
        }

        mIsChecked = true;
        HotPatchManager.AddHotPatchItems(UserView.Current, mHotPatchItemList);
        var manager = HotPatchManager.Instance;
        mNeedHotPatchItemList = manager != null ? manager.AddHotPatch(mHotPatchItemList) : [.. mHotPatchItemList];
        mTotalSize = mNeedHotPatchItemList.Sum(i => (long)i.size);
        if (mNeedHotPatchItemList.Count > 0 && GameNetwork.IsCarrier(Launch()))
        {
            AskConsent();
            return;
        }

        mLoadingStatus = LoadingStatus.DOWNLOAD;
        OnReady();
    }

    /// <summary>
    /// The metered-network prompt; its OK starts the download. When the prompt cannot be made nothing is
    /// downloaded: without the player's consent no byte goes over carrier data (one error line, the flow waits).
    /// </summary>
    private void AskConsent()
    {
        var ui = UIManager.Instance;
        var prompt = ui?.ShowDialog(Config.UI_NETWORK, UIManager.UILevel.Window);
        if (prompt?.GetComponent<UINetwork>() is { } network)
        {
            network.Init(mTotalSize, () =>
            {
                mLoadingStatus = LoadingStatus.DOWNLOAD;
                OnReady();
            });
            return;
        }

        if (prompt != null)
        {
            ui!.HideDialog(Config.UI_NETWORK, true); // not a prompt: a later start makes it again
        }

        Log.Error("#hotepatch error: cannot ask before downloading " + HotPatchManager.GetSizeText(mTotalSize) +
            " over carrier data; nothing is downloaded without consent");
    }

    /// <summary>Starts the first pass: the first item of the selection, or straight to verification when it is empty.</summary>
    public void OnReady()
    {
        if (mLoadingStatus != LoadingStatus.DOWNLOAD)
        {
            return;
        }

        Log.Info("#***10***#: " + Timestamp.Current.ToString(CultureInfo.InvariantCulture));
        if (mNeedHotPatchItemList.Count == 0)
        {
            HandleNext();
            return;
        }

        LogSelection();
        ShowBar(true);
        ShowDino(true);
        mPasses = 1;
        mIndex = 0;
        mDownloading = true;
        DeletePassFiles(keepParts: true);
        StartItem(mNeedHotPatchItemList[0]);
    }

    /// <summary>An item is complete: the next one, or verification after the last.</summary>
    public void OnNext()
    {
        mIndex++;
        if (mIndex < mNeedHotPatchItemList.Count)
        {
            StartItem(mNeedHotPatchItemList[mIndex]);
            return;
        }

        Log.Info("#hotepatch 结束下载");
        mCurrentItem = null;
        mNeedHotPatchItemList = [];
        HandleNext();
    }

    public void HandleNext()
    {
        ShowBar(true);
        Log.Info("*** Load Ready ***");
        LoadWorld();
    }

    /// <summary>Verifies every item: all intact loads the worlds, else a new pass over the failed ones.</summary>
    public void LoadWorld()
    {
        if (VerifyMD5())
        {
            UpdateLoadProgress();
            return;
        }

        if (mPasses >= MAX_VERIFY_PASSES)
        {
            Log.Error("#hotepatch verification failed after " + mPasses.ToString(CultureInfo.InvariantCulture) + " passes: " +
                string.Join(", ", mNeedHotPatchItemList.Select(i => i.id)));
            ShowUnreachable();
            return;
        }

        LogSelection();
        Downloader.StopDownload();
        StopAllRoutines();
        mTotalSize = mNeedHotPatchItemList.Sum(i => (long)i.size);
        mDownloadSize = 0;
        mIndex = 0;
        ShowBar(true);
        ShowDino(true);
        mDownloading = true;
        mCurrentItem = mNeedHotPatchItemList[0];
        UpdateVerifyProgress();
    }

    public bool VerifyMD5() => Downloader.VerifyMD5();

    /// <summary>The verify phase: a timed fill to 0.9, then the pass over the failed items.</summary>
    public void UpdateVerifyProgress()
    {
        ShowDino(true);
        HackProgress(0.9f, HACK_DURATION, () =>
        {
            mLoadingStatus = LoadingStatus.VERIFY;
            mPasses++;
            if (mCurrentItem != null)
            {
                DeletePassFiles(keepParts: false);
                StartItem(mCurrentItem);
            }
        });
    }

    /// <summary>The load phase: a timed fill to 1, then the gate world and the lab world.</summary>
    public void UpdateLoadProgress()
    {
        ShowDino(true);
        HackProgress(1f, HACK_DURATION, () =>
        {
            mLoadingStatus = LoadingStatus.LOAD;
            var global = GlobalManager.Instance;
            if (global == null)
            {
                Log.Error("UISplash: no GlobalManager to load the worlds");
                return;
            }

            global.LoadDoor(() => global.LoadDna(() =>
            {
                mLoadingComplete = true;
                OnComplete();
            }));
        });
    }

    /// <summary>Both worlds are loaded: the transition, and at its midpoint the gate screen in place of the splash.</summary>
    public void OnComplete()
    {
        if (!mLoadingComplete || mLoadingStatus != LoadingStatus.LOAD || mHandedOver)
        {
            return;
        }

        mHandedOver = true;
        Log.Info("#***100***#: " + Timestamp.Current.ToString(CultureInfo.InvariantCulture));
        ShowDino(false);
        var ui = UIManager.Instance;
        if (ui == null)
        {
            Log.Error("UISplash: no UIManager for the gate");
            return;
        }

        ui.PlayTransition(() =>
        {
            Log.Info("#***101***#: " + Timestamp.Current.ToString(CultureInfo.InvariantCulture));
            ui.HideDialog(Config.UI_SPLASH, true);
            Log.Info("#***102***#: " + Timestamp.Current.ToString(CultureInfo.InvariantCulture));
            var gate = ui.ShowDialog(Config.UI_DOOR, UIManager.UILevel.Window);
            Log.Info("#***103***#: " + Timestamp.Current.ToString(CultureInfo.InvariantCulture));
            if (gate?.GetComponent<UIDoor>() is { } door)
            {
                door.Init();
            }
        });
    }

    /// <summary>A timed fill of the bar to <paramref name="to"/>; the marker and the label follow it.</summary>
    public void HackProgress(float to, float duration, Action? onComplete)
    {
        mHack?.Kill();
        if (slider == null)
        {
            onComplete?.Invoke();
            return;
        }

        var bar = slider;
        mHack = Tween.To(bar, () => bar.Value, v =>
        {
            bar.SetValueWithoutNotify(v);
            ShowProgress(v);
        }, to, duration).SetEase(Ease.Linear).OnComplete(() =>
        {
            mHack = null;
            onComplete?.Invoke();
        });
    }

    /// <summary>The download fraction on the bar: 0 to 0.9 in the first pass, 0.9 to 0.95 in later passes.</summary>
    public void UpdateDownloadProgress(float value)
    {
        float bar = Progress;
        if (mLoadingStatus == LoadingStatus.VERIFY)
        {
            bar = 0.9f + (0.05f * value);
        }
        else if (mLoadingStatus == LoadingStatus.DOWNLOAD)
        {
            bar = 0.9f * value;
        }

        slider?.SetValueWithoutNotify(bar);
        ShowProgress(Progress);
    }

    public void RefreshUI() => ShowProgress(Progress);

    /// <summary>The persistent-data folder + "/" + the item's id.</summary>
    public static string? GetLocalFilePath(HotPatchItem item) => HotPatchDownloader.GetLocalFilePath(item);

    public static string MD5File(string path) => HotPatchDownloader.MD5File(path);

    /// <summary>The shadow distance of the game's worlds, on the scene's sunlight.</summary>
    public static void ApplyShadowDistance(EngineRuntime runtime) => SetShadowDistance(runtime, SHADOW_DISTANCE);

    protected override void OnFocus(bool hasFocus)
    {
        base.OnFocus(hasFocus);
        if (mDownloader == null || mLoadingStatus is not (LoadingStatus.DOWNLOAD or LoadingStatus.VERIFY))
        {
            return;
        }

        Downloader.OnApplicationFocus(hasFocus);
    }

    protected override void OnPause(bool paused)
    {
        base.OnPause(paused);
        Log.Error("OnApplicationPause: " + (paused ? "True" : "False"));
    }

    protected override void OnDestroy()
    {
        mHack?.Kill();
        mDownloader?.StopDownload();
        if (mSubscribed)
        {
            ViewModelContext.Instance?.NC?.Unsubscribe(this);
            mSubscribed = false;
        }

        base.OnDestroy();
    }

    private HotPatchDownloader MakeDownloader()
    {
        var downloader = new HotPatchDownloader(this)
        {
            mOnProgress = UpdateDownloadProgress,
            mParallel = PARALLEL_DOWNLOADS,
            mOnFailed = (item, error) => ShowUnreachable(),
            mOnDiskFull = (item, needed) => ShowUnreachable(needed),
        };
        if (Launch().DownloadRetryDelays is { } delays)
        {
            downloader.mRetryDelays = delays;
        }

        if (Launch().DownloadIdleTimeout is { } idle)
        {
            downloader.mIdleTimeout = idle;
        }

        return downloader;
    }

    private LaunchSettings Launch() => App.For(Runtime)?.mLaunch ?? LaunchSettings.DEFAULT;

    /// <summary>
    /// The pass's items lose their files before the first request (the next items are fetched meanwhile); with
    /// <paramref name="keepParts"/> a partial file of the same version of its item stays, for a start that goes on
    /// from a download cut short (the game closed or killed in the middle), else every item starts afresh (a pass
    /// after a failed verification).
    /// </summary>
    private void DeletePassFiles(bool keepParts)
    {
        foreach (var item in mNeedHotPatchItemList)
        {
            if (keepParts)
            {
                HotPatchDownloader.DeleteLocalFileKeepingPart(item);
            }
            else
            {
                HotPatchDownloader.DeleteLocalFile(item);
            }
        }
    }

    private void StartItem(HotPatchItem item)
    {
        mCurrentItem = item;
        Downloader.StartDownload(item, OnNext);
    }

    private void LogSelection()
    {
        Log.Info("#hotepatch 开始下载: " + mNeedHotPatchItemList.Count.ToString(CultureInfo.InvariantCulture));
        Log.Info("#hotepatch 下载内容: " + HotPatchJson.Serialize(mNeedHotPatchItemList));
    }

    /// <summary>
    /// The cannot-reach dialog, or with <paramref name="diskNeeded"/> the not-enough-disk-space one naming the space
    /// needed; its Retry goes on with the item in progress, or a fresh pass.
    /// </summary>
    private void ShowUnreachable(long? diskNeeded = null)
    {
        mDownloading = false;
        Action retry = () =>
        {
            if (IsDestroyed)
            {
                return;
            }

            mDownloading = true;
            if (mCurrentItem != null && mNeedHotPatchItemList.Count > 0)
            {
                // Retry continues from the bytes on disk: the item's partial file is kept.
                mPasses = 1;
                Downloader.StartDownload(mCurrentItem, OnNext);
                return;
            }

            mPasses = 0;
            mNeedHotPatchItemList = [];
            LoadWorld();
        };
        if (diskNeeded is { } needed)
        {
            UIUnreachable.Show(retry, UIUnreachable.TEXT_DISK_FULL, HotPatchManager.GetSizeText(needed));
        }
        else
        {
            UIUnreachable.Show(retry);
        }
    }

    private void ShowProgress(float bar)
    {
        if (dino != null)
        {
            var p = dino.LocalPosition;
            dino.LocalPosition = p with { X = mMin + (mDuration * bar) };
        }

        if (text_progress != null)
        {
            text_progress.Value = DialogText.Get(text_progress, TEXT_PROGRESS, (bar * 100f).ToString("f1", CultureInfo.InvariantCulture));
        }
    }

    private void ShowBar(bool show)
    {
        slider?.SceneObject.SetActive(show);
        text_progress?.SceneObject.SetActive(show);
    }

    private void ShowDino(bool show)
    {
        if (dino == null)
        {
            return;
        }

        dino.SceneObject.SetActive(show);
        if (show)
        {
            UISplashDino.PlayWalk(anim);
        }
    }
}
