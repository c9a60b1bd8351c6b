using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// What a QR-code link starts: the link's key looked up in the "qrcode" table, the visitor's dinosaur released
/// once they confirm it (when they own one; the dialog warns that it cannot be brought back then), or, while the
/// server keeps a released one, a confirmation that the new dinosaur ends that; the linked kind created with an
/// empty name, and the visitor taken into the nursery behind the screen transition, where the naming dialog asks
/// for the name.
/// </summary>
/// <remarks>
/// One link is handled at a time. A link that comes while another one waits for the visitor's choice or for
/// the server's answer is dropped, so that one scan cannot release or create twice. A request that never gets
/// an answer stops its link there (the old dinosaur stays, or the visitor stays in the park); once the
/// transport's time-out has passed it can no longer be answered, and the next link is taken again. An answer
/// that belongs to a link given up that way is ignored.
/// </remarks>
public sealed class QrCodeFlow
{
    private readonly DataManager mData;

    /// <summary>Counts the links taken on; a callback of an older link finds another number and does nothing.</summary>
    private int mLink;

    /// <summary>Whether a link is being handled.</summary>
    private bool mBusy;

    /// <summary>The release dialog's OK of the link waiting for the visitor's choice, or none.</summary>
    private Action? mWaitingOk;

    /// <summary>Unscaled game time at which the link's last request went out; none while no request is out.</summary>
    private double? mSentAt;

    public QrCodeFlow(DataManager data)
    {
        ArgumentNullException.ThrowIfNull(data);
        mData = data;
    }

    /// <summary>Whether a link is being handled (waiting for the visitor's choice or for an answer).</summary>
    public bool IsBusy
    {
        get
        {
            if (!mBusy)
            {
                return false;
            }

            if (mWaitingOk != null)
            {
                // The dialog was closed or taken over by someone else: nobody can confirm this link any more.
                var dialog = UIManager.Instance?.GetDialog(Config.UI_RELEASE);
                var release = dialog?.GetComponent<UIRelease>();
                if (dialog == null || !dialog.ActiveInHierarchy || release == null || release.mOnOk != mWaitingOk)
                {
                    End();
                }
            }
            else if (mSentAt is { } sent && mData.Time.UnscaledTime - sent > Timeout())
            {
                End();
            }

            return mBusy;
        }
    }

    /// <summary>The QR key of <paramref name="url"/>: with "http" in it, every occurrence of the link prefix removed; otherwise the text as it is.</summary>
    public static string KeyOf(string url, string prefix)
    {
        ArgumentNullException.ThrowIfNull(url);
        return url.Contains("http", StringComparison.Ordinal) && !string.IsNullOrEmpty(prefix)
            ? url.Replace(prefix, "", StringComparison.Ordinal)
            : url;
    }

    /// <summary>Handles <paramref name="url"/> as described on the type.</summary>
    public void Handle(string url)
    {
        var key = KeyOf(url ?? "", GlobalManager.Instance?.mLaunch.QR_LINK_PREFIX ?? "");
        if (!mData.mQrCodeDataDic.TryGetValue(key, out var code))
        {
            return;
        }

        if (IsBusy)
        {
            Log.Info("SetQrCodeUrl: another link is still being handled, " + url + " is dropped");
            return;
        }

        var view = UserView.Current;
        if (view == null)
        {
            return;
        }

        int link = ++mLink;
        mBusy = true;
        mSentAt = null;
        bool overKept = !view.HasDinosaur() && view.HasKeptDinosaur();
        if (!view.HasDinosaur() && !overKept)
        {
            Create(link, view, code);
            return;
        }

        var ui = UIManager.Instance;
        var release = ui?.ShowDialog(Config.UI_RELEASE, UIManager.UILevel.Hint)?.GetComponent<UIRelease>();
        if (ui == null || release == null)
        {
            End();
            return;
        }

        void OnOk()
        {
            if (link != mLink || mWaitingOk == null)
            {
                return;
            }

            mWaitingOk = null;
            if (overKept)
            {
                UIManager.Instance?.HideDialog(Config.UI_RELEASE, false);
                Create(link, view, code);
                return;
            }

            mSentAt = mData.Time.UnscaledTime;
            ServerRetry.RunAction(mData, "release", t => HttpHelper.Release(t.Answer, t), () =>
            {
                if (link != mLink || !mBusy)
                {
                    return;
                }

                EntityManager.Instance?.ReleaseNurseryDinosaur();
                var global = GlobalManager.Instance;
                global?.RemoveDnaDinoAsset();
                global?.RemoveNurseryDinoAsset();
                UIManager.Instance?.HideDialog(Config.UI_RELEASE, false);
                Create(link, view, code);
            });
            UIManager.Instance?.HideDialog(Config.UI_RELEASE, false);
        }

        void OnCancel()
        {
            if (link != mLink || mWaitingOk == null)
            {
                return;
            }

            UIManager.Instance?.HideDialog(Config.UI_RELEASE, false);
            End();
        }

        mWaitingOk = OnOk;
        release.Init(OnOk, OnCancel, overKept ? ReleaseMode.CreateOverKept : ReleaseMode.ReleaseForNew);
    }

    private void Create(int link, UserView view, QrCodeData code)
    {
        var kind = view.GetDinosaur(code.fossil, code.gene);
        if (kind?.id == null)
        {
            End();
            return;
        }

        mSentAt = mData.Time.UnscaledTime;
        var kindId = kind.id;
        ServerRetry.RunAction(mData, "create", t => HttpHelper.Create(kindId, "", t.Answer, HttpHelper.SOURCE_QR, t), () =>
        {
            if (link != mLink || !mBusy)
            {
                return;
            }

            // The visitor now has the new dinosaur; a link from here on is a new one.
            End();
            var ui = UIManager.Instance;
            if (ui == null)
            {
                return;
            }

            ui.PlayTransition(() =>
            {
                var scenes = mData.Runtime.Scenes;
                if (scenes.Contains(UIHUD.SCENE_NURSERY))
                {
                    scenes.Load(UIHUD.SCENE_NURSERY);
                }

                var global = GlobalManager.Instance;
                ui.HideDialog(Config.UI_HUD, false);
                global?.HideWorld(GameWorld.HUD, false);

                // A link can come while the lab or the viewer is up: that screen and its world give way too.
                if (ui.GetDialog(Config.UI_DNA) is { ActiveInHierarchy: true } lab)
                {
                    lab.GetComponent<UIDna>()?.mDnaController?.DestroyDino();
                    global?.HideWorld(GameWorld.DNA, false);
                    ui.HideDialog(Config.UI_DNA, true);
                }

                if (ui.GetDialog(Config.UI_DINOSAUR) is { ActiveInHierarchy: true })
                {
                    ui.HideDialog(Config.UI_DINOSAUR, false);
                    global?.HideWorld(GameWorld.TOOLS, false);
                }

                ui.ShowDialog(Config.UI_NURSERY, UIManager.UILevel.Window)?.GetComponent<UINursery>()?.Init();
            });
        });
    }

    private void End()
    {
        mBusy = false;
        mWaitingOk = null;
        mSentAt = null;
    }

    /// <summary>How long (seconds) a request can still be answered: the transport's time-out.</summary>
    private static double Timeout() => (HttpManager.Instance?.mTimeout ?? HttpManager.DEFAULT_TIMEOUT).TotalSeconds;
}
