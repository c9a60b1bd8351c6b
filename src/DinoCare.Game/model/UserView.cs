using System.Globalization;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// The game's one copy of everything the server says about the visitor: identity and signing token, the
/// visitor's record with the dinosaur, the catalogues, the links and the service status. Answers are copied
/// in with <c>UpdateModel</c>, which tells the screens through the hub; it never talks to the server itself.
/// </summary>
public class UserView : Component
{
    /// <summary>Visitor id used in every signed request (from the login answer).</summary>
    public string mUserId = "";

    /// <summary>Signing key of every signed request (from the login answer).</summary>
    public string mToken = "";

    public UserModel? mUserModel;

    public List<SceneModel>? mSceneModels;

    public List<DinosaurModel>? mDinosaurModels;

    public List<NurseryPropModel>? mFoodModels;

    public List<NurseryPropModel>? mToyModels;

    public List<QteModel>? mQteModels;

    public string? mServiceTermUrl;

    public string? mPrivacyPolicyUrl;

    public string? mCnAnnouncementUrl;

    public string? mEnAnnouncementUrl;

    /// <summary>0 means the service is down.</summary>
    public int mServerStatus = 1;

    /// <summary>The last absence the server told of, until a screen has shown it.</summary>
    public AwayModel? mAway;

    /// <summary>The home page has arrived; only ever turns true.</summary>
    public bool mHomePageDidUpdate;

    /// <summary>The view model of the running game, or none before start-up made it.</summary>
    public static UserView? Current => ViewModelContext.Instance?.GetViewModel<UserView>();

    public void UpdateModel(LoginModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        mUserModel = model.user_info;
        KeepAway(model.user_info);
        mUserId = model.user_id ?? "";
        mToken = model.token ?? "";
    }

    /// <summary>Copies the catalogues, links and status, tells the subscribers, and only then marks the home page as present.</summary>
    public void UpdateModel(HomePageModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        mSceneModels = model.scene_list;
        mDinosaurModels = model.dinosaur_list;
        mFoodModels = model.food_list;
        mToyModels = model.toy_list;
        mQteModels = model.qte_list;
        mServiceTermUrl = model.terms_conditions;
        mPrivacyPolicyUrl = model.private_policy;
        mServerStatus = model.status;
        mCnAnnouncementUrl = model.notification;
        mEnAnnouncementUrl = model.notification_en;
        var nc = ViewModelContext.Instance?.NC;
        nc?.Notification<HomePageDidUpdate>().ViewModel(this).Broadcast();
        mHomePageDidUpdate = true;
    }

    public void UpdateModel(CreateModel model) => ReplaceUser(model?.userinfo);

    public void UpdateModel(ReleaseModel model) => ReplaceUser(model?.userinfo);

    public void UpdateModel(BringBackModel model) => ReplaceUser(model?.userinfo);

    public void UpdateModel(InteractModel model) => ReplaceUser(model?.userinfo);

    public void UpdateModel(GetUserModel model) => ReplaceUser(model?.userinfo);

    /// <summary>Changes only the dinosaur's name; its levels and the rest of the record stay.</summary>
    public void UpdateModel(EditDinosaurNameModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var dinosaur = mUserModel?.user_dinosaur;
        if (dinosaur != null)
        {
            dinosaur.name = model.dinosaur_name;
        }

        BroadcastUserInfo();
    }

    public void UpdateInfo(ServiceStatusInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        mServerStatus = info.status;
        mCnAnnouncementUrl = info.notification;
        mEnAnnouncementUrl = info.notification_en;
    }

    public void UpdateUser(string user_id) => mUserId = user_id;

    public string GetUserId() => mUserId;

    public string GetToken() => mToken;

    public List<SceneModel>? GetSceneModels() => mSceneModels;

    public List<DinosaurModel>? GetDinosaurModels() => mDinosaurModels;

    public List<NurseryPropModel>? GetFoodModels() => mFoodModels;

    public List<NurseryPropModel>? GetToyModels() => mToyModels;

    public List<QteModel>? GetQteModels() => mQteModels;

    public string? GetServiceTermUrl() => mServiceTermUrl;

    public string? GetPrivacyPolicyUrl() => mPrivacyPolicyUrl;

    public int GetServerStatus() => mServerStatus;

    public bool GetHomePageStatus() => mHomePageDidUpdate;

    /// <summary>The visitor's dinosaur; none before the login answer.</summary>
    public UserDinosaurModel? GetMyDinosaur() => mUserModel?.user_dinosaur;

    /// <summary>Whether the visitor has a dinosaur (a non-empty <c>dinosaur_id</c>); false before the login answer.</summary>
    public bool HasDinosaur() => !string.IsNullOrEmpty(mUserModel?.user_dinosaur?.dinosaur_id);

    /// <summary>The kind of <paramref name="fossilIndex"/> and <paramref name="geneIndex"/>, matched as decimal texts; none when there is none.</summary>
    public DinosaurModel? GetDinosaur(int fossilIndex, int geneIndex)
    {
        var main = fossilIndex.ToString(CultureInfo.InvariantCulture);
        var sub = geneIndex.ToString(CultureInfo.InvariantCulture);
        return mDinosaurModels?.Find(d => d.main_type == main && d.sub_type == sub);
    }

    /// <summary>The toys the visitor's kind plays with; none when no kind matches.</summary>
    public List<string>? GetMyToyList() => FindMyKind()?.toy_id_list;

    /// <summary>The treats the visitor's kind eats; none when no kind matches.</summary>
    public List<string>? GetMyTreatList() => FindMyKind()?.food_id_list;

    public QteModel? GetQteModel(string type, string result) =>
        mQteModels?.Find(q => q.type == type && q.level == result);

    /// <summary>The announcement link of the current language (the English one may be empty).</summary>
    public string? GetAnnouncementUrl()
    {
        // The tables keep the current language ("ChangeLanguage" included); the launch language stands in before they exist.
        bool english = DataManager.Instance is { } data ? data.GetLanguageStatus() : App.Instance is { } app && app.mCurrentLanguage != 0;
        return english ? mEnAnnouncementUrl : mCnAnnouncementUrl;
    }

    /// <summary>The released dinosaur the server keeps for the visitor to bring back; none when it keeps none.</summary>
    public UserDinosaurModel? GetKeptDinosaur() =>
        string.IsNullOrEmpty(mUserModel?.released_dinosaur?.dinosaur_id) ? null : mUserModel!.released_dinosaur;

    /// <summary>Whether the server keeps a released dinosaur: the park offers to bring it back while the visitor owns none.</summary>
    public bool HasKeptDinosaur() => GetKeptDinosaur() != null;

    /// <summary>The Unix second until which the kept dinosaur can be brought back (0 when none is kept).</summary>
    public long GetKeptUntil() => HasKeptDinosaur() ? mUserModel!.released_until : 0;

    /// <summary>The server's summary of the visitor's last absence, kept until a screen has shown it; none when there is none.</summary>
    public AwayModel? GetAway() => mAway;

    /// <summary>The absence was shown: it is not shown again.</summary>
    public void ClearAway() => mAway = null;

    /// <summary>An answer's absence summary is kept until shown: the answers after it carry none.</summary>
    private void KeepAway(UserModel? user)
    {
        if (user?.away is { } away)
        {
            mAway = away;
        }
    }

    private DinosaurModel? FindMyKind()
    {
        var id = mUserModel?.user_dinosaur?.dinosaur_id;
        return string.IsNullOrEmpty(id) ? null : mDinosaurModels?.Find(d => d.id == id);
    }

    private void ReplaceUser(UserModel? user)
    {
        mUserModel = user;
        KeepAway(user);
        BroadcastUserInfo();
    }

    private void BroadcastUserInfo() =>
        ViewModelContext.Instance?.NC?.Notification<UserInfoDidUpdate>().ViewModel(this).Broadcast();
}
