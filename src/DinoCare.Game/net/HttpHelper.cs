using System.Globalization;
using System.Text.Json;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// The game API on top of <see cref="HttpManager"/>: logging, the <c>code</c>/<c>message</c> envelope, request
/// signing and the eight operations, whose answers go into <see cref="UserView"/>. A failed exchange calls
/// nothing back; an answer with a non-zero code passes none on (the body, where a caller asked for it).
/// Signing tokens never reach the log.
/// </summary>
public static class HttpHelper
{
    /// <summary>Interaction types of <see cref="Interact"/>.</summary>
    public const int INTERACT_TREAT = 1;

    public const int INTERACT_TOY = 2;

    public const int INTERACT_QTE = 3;

    /// <summary>Where a dinosaur is made, as <see cref="Create(string, string, Action?, string)"/> tells the server.</summary>
    public const string SOURCE_LAB = "lab";

    public const string SOURCE_QR = "qr";

    /// <summary>Entries asked for in one page of the life log.</summary>
    public const int LIFE_LOG_PAGE = 100;

    public const string HEADER_AUTHORIZATION = "Authorization";

    public const string BEARER = "Bearer ";

    /// <summary>POST of <paramref name="json"/>; <paramref name="needCode"/> passes answers with a non-zero code on as well.</summary>
    public static void Post(string command, string json, Action<string?>? cb, bool needCode)
    {
        Log.Info("post request => " + command + " " + json);
        Manager().Post(command, json, body => OnPostAnswer(command, body, cb, needCode));
    }

    /// <summary>GET with a body; <paramref name="isShowLoading"/> has no effect.</summary>
    public static void Get(string command, string json, Action<string?>? cb, bool isShowLoading)
    {
        _ = isShowLoading;
        Get(command, json, cb, refused: null);
    }

    /// <summary>Plain GET of a full address.</summary>
    public static void GetString(string url, Action<string?>? cb) => GetString(url, cb, refused: null);

    /// <summary>
    /// <paramref name="command"/> with the signed query "nonce", "timestamp", "user_id" and "sign". The signature
    /// covers the path and query immediately followed by <paramref name="json"/>, which must be the exact body sent.
    /// </summary>
    public static string GetSignCommand(string command, string json)
    {
        var view = View();
        var nonce = Sign.UrlEncode(Sign.Nonce());
        var timestamp = Timestamp.Now;
        var user = Sign.UrlEncode(view.mUserId);
        var signed = string.Format(CultureInfo.InvariantCulture, "{0}?nonce={1}&timestamp={2}&user_id={3}", command, nonce, timestamp, user);
        var signature = Sign.UrlEncode(Sign.Encrypt(signed + json, view.mToken));
        return string.Format(CultureInfo.InvariantCulture, "{0}&sign={1}", signed, signature);
    }

    /// <summary>
    /// Logs in as <paramref name="user_id"/>, proving it with the host's token in "Authorization: Bearer ...".
    /// <paramref name="cb"/> runs after every answer that arrives, with or without an identity taken.
    /// </summary>
    public static void Login(string user_id, string hostToken, Action? cb)
    {
        var json = GameJson.Serialize(new LoginH { user_id = user_id });
        const string command = Config.API_LOGIN;
        Log.Info("post request => " + command + " " + json);
        KeyValuePair<string, string>[] headers =
        [
            new(HttpManager.HEADER_CONTENT_TYPE, HttpManager.CONTENT_TYPE_JSON),
            new(HEADER_AUTHORIZATION, BEARER + hostToken),
        ];
        Manager().Post(HttpManager.GetAddress(command), headers, json, body => OnPostAnswer(command, body, answer =>
        {
            Log.Info("Login: " + LogMask.Tokens(answer));
            if (!string.IsNullOrEmpty(answer) && TryParse<LoginServiceModel>("Login", answer, out var model) && model.data != null)
            {
                View().UpdateModel(model.data);
            }

            cb?.Invoke();
        }, needCode: false));
    }

    /// <summary>The home page; <paramref name="cb"/> runs after a usable answer.</summary>
    public static void HomePage(Action? cb) => HomePage(cb, null, null);

    /// <summary>
    /// The home page; <paramref name="cb"/> runs after a usable answer, <paramref name="refused"/> with the reason
    /// after an answer that is a refusal (a non-zero code, a body that is not JSON or holds no home page). An
    /// answer that arrives once <paramref name="isOver"/> holds (a late answer to an earlier try) is dropped
    /// without reaching the view model.
    /// </summary>
    public static void HomePage(Action? cb, Action<string>? refused, Func<bool>? isOver) =>
        Get(Config.API_HOMEPAGE, "", answer =>
        {
            Log.Info("HomePage: " + answer);
            if (isOver?.Invoke() == true)
            {
                Log.Info("HomePage: a late answer, dropped");
                return;
            }

            if (Usable<HomePageServiceModel>("HomePage", answer, out var model))
            {
                View().UpdateModel(model.data!);
                cb?.Invoke();
            }
            else if (!string.IsNullOrEmpty(answer))
            {
                refused?.Invoke("the answer holds no home page");
            }
        }, refused);

    /// <summary>Creates the visitor's dinosaur of kind <paramref name="dinosaur_id"/> in the lab; <paramref name="cb"/> runs after a usable answer.</summary>
    public static void Create(string dinosaur_id, string dinosaur_name, Action? cb) => Create(dinosaur_id, dinosaur_name, cb, SOURCE_LAB);

    /// <summary>As above, made where <paramref name="source"/> says (<see cref="SOURCE_LAB"/> or <see cref="SOURCE_QR"/>), which the life log keeps.</summary>
    public static void Create(string dinosaur_id, string dinosaur_name, Action? cb, string source) =>
        SignedPost(Config.API_DINOSAUR_CREATE, new CreateH { user_id = View().mUserId, dinosaur_id = dinosaur_id, dinosaur_name = dinosaur_name, source = source }, "Create: ", answer =>
        {
            if (Usable<CreateServiceModel>("Create", answer, out var model))
            {
                View().UpdateModel(model.data!);
                cb?.Invoke();
            }
        });

    /// <summary>Releases the visitor's dinosaur; <paramref name="cb"/> runs after a usable answer.</summary>
    public static void Release(Action? cb) =>
        SignedPost(Config.API_DINOSAUR_RELEASE, new ReleaseH { user_id = View().mUserId }, "Release: ", answer =>
        {
            if (Usable<ReleaseServiceModel>("Release", answer, out var model))
            {
                View().UpdateModel(model.data!);
                cb?.Invoke();
            }
        });

    /// <summary>Brings back the released dinosaur the server keeps; <paramref name="cb"/> runs after a usable answer.</summary>
    public static void BringBack(Action? cb) =>
        SignedPost(Config.API_DINOSAUR_BRING_BACK, new BringBackH { user_id = View().mUserId }, "BringBack: ", answer =>
        {
            if (Usable<BringBackServiceModel>("BringBack", answer, out var model))
            {
                View().UpdateModel(model.data!);
                cb?.Invoke();
            }
        });

    /// <summary>Reports a treat eaten (1), a toy played with (2) or a mini-game ended (3).</summary>
    public static void Interact(int type, string interactive_id) => Interact(type, interactive_id, null);

    /// <summary>
    /// As above; <paramref name="arriving"/> runs when a usable answer arrives, just before it replaces the visitor's
    /// record, so that a caller with several reports in flight can tell which one is being answered.
    /// </summary>
    public static void Interact(int type, string interactive_id, Action? arriving) =>
        SignedPost(Config.API_DINOSAUR_INTERACT, new InteractH { user_id = View().mUserId, type = type, interactive_id = interactive_id }, "Interact: ", answer =>
        {
            if (Usable<InteractServiceModel>("Interact", answer, out var model))
            {
                arriving?.Invoke();
                View().UpdateModel(model.data!);
            }
        });

    /// <summary>
    /// The whole life log of the visitor's dinosaur, page after page, oldest first; <paramref name="cb"/> gets it
    /// once the last page has arrived, or nothing when a page is refused or does not arrive.
    /// </summary>
    public static void LifeLog(Action<List<LifeLogEntryModel>>? cb) => LifeLogFrom(0, [], cb);

    /// <summary>The atlas's kinds; <paramref name="cb"/> runs after a usable answer.</summary>
    public static void Atlas(Action<AtlasModel>? cb) => AtlasPost(new AtlasH { user_id = View().mUserId }, "Atlas: ", cb);

    /// <summary>Tells the server that a herd dinosaur of kind <paramref name="kind_id"/> came to the front; <paramref name="cb"/> gets the atlas afterwards.</summary>
    public static void CallToFront(string kind_id, Action<AtlasModel>? cb) =>
        AtlasPost(new AtlasH { user_id = View().mUserId, dinosaur_id = kind_id }, "CallToFront: ", cb, Config.API_ATLAS_CALL);

    private static void LifeLogFrom(long after, List<LifeLogEntryModel> got, Action<List<LifeLogEntryModel>>? cb) =>
        SignedPost(Config.API_LIFE_LOG, new LifeLogH { user_id = View().mUserId, after = after, limit = LIFE_LOG_PAGE }, "LifeLog: ", answer =>
        {
            if (!Usable<LifeLogServiceModel>("LifeLog", answer, out var model))
            {
                return;
            }

            var page = model.data!.entries ?? [];
            got.AddRange(page);
            if (model.data.more && page.Count > 0)
            {
                LifeLogFrom(page[^1].seq, got, cb);
                return;
            }

            cb?.Invoke(got);
        });

    private static void AtlasPost(AtlasH request, string label, Action<AtlasModel>? cb, string path = Config.API_ATLAS) =>
        SignedPost(path, request, label, answer =>
        {
            if (Usable<AtlasServiceModel>(label.TrimEnd(' ', ':'), answer, out var model))
            {
                cb?.Invoke(model.data!);
            }
        });

    /// <summary>Refetches the visitor's record (the heartbeat).</summary>
    public static void GetUser() =>
        SignedPost(Config.API_USER_GET, new GetUserH { user_id = View().mUserId }, "GetUser: ", answer =>
        {
            if (Usable<GetUserServiceModel>("GetUser", answer, out var model))
            {
                View().UpdateModel(model.data!);
            }
        });

    /// <summary>Renames the dinosaur; <paramref name="cb"/> gets true when the server took the name, false when it refused.</summary>
    public static void EditDinosaurName(string dinosaur_name, Action<bool>? cb)
    {
        var json = GameJson.Serialize(new EditNickNameH { user_id = View().mUserId, dinosaur_name = dinosaur_name });
        Post(GetSignCommand(Config.API_NICKNAME_EDIT, json), json, answer =>
        {
            Log.Info("EditDinosaurName: " + answer);
            if (string.IsNullOrEmpty(answer) || !TryParse<BaseModel>("EditDinosaurName", answer, out var envelope))
            {
                return;
            }

            bool success = envelope.code == 0;
            if (success && TryParse<EditDinosaurNameServiceModel>("EditDinosaurName", answer, out var model) && model.data != null)
            {
                View().UpdateModel(model.data);
            }

            cb?.Invoke(success);
        }, needCode: true);
    }

    /// <summary>Fetches the service-status file of the current server mode, copies it into the view model, then calls <paramref name="cb"/>.</summary>
    public static void GetServiceStatusInfo(Action? cb) => GetServiceStatusInfo(cb, null);

    /// <summary>As above; an answer that is a refusal (a non-zero code or a body that is not JSON) goes to <paramref name="refused"/> with the reason.</summary>
    public static void GetServiceStatusInfo(Action? cb, Action<string>? refused)
    {
        var url = (GlobalManager.Instance?.GetServiceStatusUrl() ?? LaunchSettings.DEFAULT.GetServiceStatusUrl(0)) + "?t=" + Timestamp.Now.ToString(CultureInfo.InvariantCulture);
        GetString(url, answer =>
        {
            if (string.IsNullOrEmpty(answer) || !TryParse<ServiceStatusInfo>("GetServiceStatusInfo", answer, out var info))
            {
                return;
            }

            View().UpdateInfo(info);
            cb?.Invoke();
        }, refused);
    }

    private static void Get(string command, string json, Action<string?>? cb, Action<string>? refused)
    {
        Log.Info("get request => " + command + " " + json);
        Manager().Get(command, json, body => OnGetAnswer(body, cb, refused));
    }

    private static void GetString(string url, Action<string?>? cb, Action<string>? refused)
    {
        Log.Info("get string request => " + url);
        Manager().GetString(url, body => OnGetAnswer(body, cb, refused));
    }

    private static void SignedPost<T>(string path, T request, string label, Action<string?> onAnswer)
    {
        var json = GameJson.Serialize(request);
        Post(GetSignCommand(path, json), json, answer =>
        {
            Log.Info(label + answer);
            onAnswer(answer);
        }, needCode: false);
    }

    private static void OnPostAnswer(string command, string body, Action<string?>? cb, bool needCode)
    {
        Log.Info("post callback => " + command + " - " + LogMask.Tokens(body));
        Unwrap(body, cb, needCode);
    }

    private static void OnGetAnswer(string body, Action<string?>? cb, Action<string>? refused)
    {
        Log.Info("get callback => " + LogMask.Tokens(body));
        Unwrap(body, cb, needCode: false, refused);
    }

    /// <summary>
    /// The envelope step: code 0 passes the body on; another code passes none (the body with
    /// <paramref name="needCode"/>) and then logs the code and message; a body that is not JSON is logged and
    /// passes nothing on. Both failures are told to <paramref name="refused"/> last, with the reason.
    /// </summary>
    internal static void Unwrap(string body, Action<string?>? cb, bool needCode, Action<string>? refused = null)
    {
        BaseModel envelope;
        try
        {
            envelope = GameJson.Deserialize<BaseModel>(body);
        }
        catch (JsonException e)
        {
            Log.Error(e.ToString());
            refused?.Invoke("an answer that is not JSON");
            return;
        }

        if (envelope.code == 0)
        {
            cb?.Invoke(body);
            return;
        }

        cb?.Invoke(needCode ? body : null);
        Log.Error("Error Code: " + envelope.code.ToString(CultureInfo.InvariantCulture) + " => message: " + envelope.message);
        refused?.Invoke("code " + envelope.code.ToString(CultureInfo.InvariantCulture) + " (" + envelope.message + ")");
    }

    private static bool Usable<T>(string label, string? answer, out T model)
        where T : class
    {
        model = null!;
        return !string.IsNullOrEmpty(answer) && TryParse(label, answer, out model) && model is not null && HasData(model);
    }

    private static bool HasData(object model) => model switch
    {
        HomePageServiceModel m => m.data != null,
        CreateServiceModel m => m.data != null,
        ReleaseServiceModel m => m.data != null,
        BringBackServiceModel m => m.data != null,
        InteractServiceModel m => m.data != null,
        GetUserServiceModel m => m.data != null,
        LifeLogServiceModel m => m.data != null,
        AtlasServiceModel m => m.data != null,
        _ => true,
    };

    private static bool TryParse<T>(string label, string answer, out T model)
        where T : class
    {
        try
        {
            model = GameJson.Deserialize<T>(answer);
            return true;
        }
        catch (JsonException e)
        {
            Log.Error(label + ": " + e.Message);
            model = null!;
            return false;
        }
    }

    private static HttpManager Manager() =>
        HttpManager.Instance ?? throw new InvalidOperationException("No HttpManager: start-up creates it before any request.");

    private static UserView View() =>
        UserView.Current ?? throw new InvalidOperationException("No UserView: start-up creates the view models before any request.");
}
