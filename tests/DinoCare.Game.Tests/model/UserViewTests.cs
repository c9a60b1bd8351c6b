/*
 * Checks the view model that holds the player's account, dinosaur and home page data. UpdateModel
 * and UpdateInfo take in server answers, the getters read them back, and most answers are
 * announced through the notification hub. The constructor subscribes two note-takers that read the
 * view while they are being notified, so _notes shows both what was announced and what the view
 * held at that moment.
 */
using DinoCare.Game;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Model;

public sealed class UserViewTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly List<string> _notes = [];

    public UserViewTests()
    {
        // Must come first: the view model context and its hub are used on the next lines.
        _game.CreateManagers();
        var nc = ViewModelContext.Instance!.NC!;
        // The name is read from the view and not from the message, which shows that the new record
        // was stored before subscribers were told.
        nc.Subscribe<UserInfoDidUpdate>(n => _notes.Add("user " + (n.vm == View ? "vm" : "other") + " " + View.GetMyDinosaur()?.name));
        nc.Subscribe<HomePageDidUpdate>(n => _notes.Add("home " + (n.vm == View ? "vm" : "other") + " flag " + View.GetHomePageStatus()));
    }

    private UserView View => _game.View;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The three mtime values differ so that a mix-up between friendship, health and energy would
    /// show.
    /// </summary>
    private static UserModel Visitor(string? kind, string name, int loyalty, int vitality, int energy) => new()
    {
        user_id = "v1",
        user_dinosaur = new UserDinosaurModel
        {
            dinosaur_id = kind,
            name = name,
            friendship = new DinosaurIndexModel { value = loyalty, mtime = 11 },
            health_point = new DinosaurIndexModel { value = vitality, mtime = 12 },
            energy = new DinosaurIndexModel { value = energy, mtime = 13 },
        },
    };

    private static DinosaurModel Kind(string id, string main, string sub, string[] foods, string[] toys) =>
        new() { id = id, main_type = main, sub_type = sub, food_id_list = [.. foods], toy_id_list = [.. toys] };

    [Fact]
    public void It_starts_up_and_empty_and_the_login_fills_identity_without_telling_anyone()
    {
        // The server status is 1 before any answer has arrived.
        Assert.Equal(1, View.GetServerStatus());
        Assert.False(View.GetHomePageStatus());
        Assert.False(View.HasDinosaur());
        Assert.Null(View.GetMyDinosaur());
        Assert.Null(View.GetMyToyList());

        View.UpdateModel(new LoginModel { user_id = "v1", token = "sig", user_info = Visitor("kind-0-0", "Rex", 30, 60, 100) });

        Assert.Equal("v1", View.GetUserId());
        Assert.Equal("sig", View.GetToken());
        Assert.True(View.HasDinosaur());
        // The login stored a complete user record and still announced nothing, unlike the later
        // user answers.
        Assert.Empty(_notes);
    }

    [Fact]
    public void A_login_without_an_id_or_a_token_leaves_them_empty_not_null()
    {
        View.UpdateModel(new LoginModel { user_id = "v1", token = "sig" });
        // The second login replaces the first one's values, so "v1" and "sig" must not survive it.
        View.UpdateModel(new LoginModel { user_id = null, token = null });

        // The signer and the request builder read these as text; an absent one is the empty string.
        Assert.Equal("", View.GetUserId());
        Assert.Equal("", View.GetToken());
    }

    [Fact]
    public void The_home_page_is_marked_present_only_after_its_subscribers_ran()
    {
        // Sets the status without a notification; the only note expected below comes from the home
        // page.
        View.UpdateInfo(new ServiceStatusInfo { status = 0, notification = "cn.png", notification_en = "en.png" });
        Assert.Equal(0, View.GetServerStatus());

        View.UpdateModel(new HomePageModel
        {
            status = 2,
            notification = "cn2.png",
            notification_en = "",
            terms_conditions = "terms",
            private_policy = "privacy",
            scene_list = [new() { name = "Loading" }],
            dinosaur_list = [Kind("k", "0", "0", [], [])],
            food_list = [new() { id = "f" }],
            toy_list = [new() { id = "t" }],
            qte_list = [new() { id = "q", type = "抢食", level = "失败" }],
        });

        // The subscriber still saw False, so the flag is raised after the broadcast. Code reacting
        // to the notification cannot rely on GetHomePageStatus.
        Assert.Equal(["home vm flag False"], _notes);
        Assert.True(View.GetHomePageStatus());
        Assert.Equal(2, View.GetServerStatus());
        Assert.Equal("terms", View.GetServiceTermUrl());
        Assert.Equal("privacy", View.GetPrivacyPolicyUrl());
        Assert.Equal("f", Assert.Single(View.GetFoodModels()!).id);
        Assert.Equal("t", Assert.Single(View.GetToyModels()!).id);
        Assert.Equal("Loading", Assert.Single(View.GetSceneModels()!).name);

        // Launch language Chinese (no App): the Chinese link; the English one is returned even when empty.
        Assert.Equal("cn2.png", View.GetAnnouncementUrl());
        // Type and level must both match: the type exists here, but only with the other level.
        Assert.Null(View.GetQteModel("抢食", "成功"));
        Assert.Equal("q", View.GetQteModel("抢食", "失败")!.id);
    }

    [Fact]
    public void Answers_replace_the_record_and_a_rename_changes_only_the_name()
    {
        // An empty kind id means no dinosaur, even though a dinosaur record is present.
        View.UpdateModel(new LoginModel { user_id = "v1", token = "sig", user_info = Visitor("", "", 0, 0, 0) });
        Assert.False(View.HasDinosaur());

        View.UpdateModel(new CreateModel { userinfo = Visitor("kind-2-1", "", 30, 60, 100) });
        View.UpdateModel(new InteractModel { userinfo = Visitor("kind-2-1", "", 32, 70, 95) });
        View.UpdateModel(new EditDinosaurNameModel { dinosaur_name = "小恐龙" });

        var dinosaur = View.GetMyDinosaur()!;
        Assert.Equal("小恐龙", dinosaur.name);
        // These are the numbers of the interaction, the last full record, so the rename did not
        // reset them to those of the creation.
        Assert.Equal((32, 70, 95), (dinosaur.friendship!.value, dinosaur.health_point!.value, dinosaur.energy!.value));
        Assert.Equal((11L, 12L, 13L), (dinosaur.friendship.mtime, dinosaur.health_point.mtime, dinosaur.energy.mtime));
        Assert.Equal("kind-2-1", dinosaur.dinosaur_id);

        View.UpdateModel(new GetUserModel { userinfo = Visitor("kind-2-1", "小恐龙", 31, 69, 100) });
        // A release arrives as a user record whose kind id is null, and that alone makes
        // HasDinosaur false.
        View.UpdateModel(new ReleaseModel { userinfo = Visitor(null, "", 0, 0, 0) });
        Assert.False(View.HasDinosaur());
        // Five notes for six updates, as the login is silent. The first two and the last end in a
        // blank because the dinosaur has no name at those points.
        Assert.Equal(["user vm ", "user vm ", "user vm 小恐龙", "user vm 小恐龙", "user vm "], _notes);
    }

    [Theory]
    [InlineData(0, LanguageStatus.English, "en.png")]
    [InlineData(1, LanguageStatus.Chinese, "cn.png")]
    public void The_announcement_follows_the_language_changed_after_launch(int launchLanguage, LanguageStatus changedTo, string expected)
    {
        var root = new DinoCare.Engine.Scene.SceneObject("App", _game.Host.Runtime);
        root.AddComponent<Game.App>().mCurrentLanguage = launchLanguage;
        var data = root.AddComponent<DataManager>();
        // Launch value 0 is paired with Chinese and any other with English, so each row starts in
        // one language and switches to the other.
        data.mLanguageStatus = launchLanguage == 0 ? LanguageStatus.Chinese : LanguageStatus.English;
        // Both links are supplied, so the language alone decides which one is returned.
        View.UpdateInfo(new ServiceStatusInfo { status = 0, notification = "cn.png", notification_en = "en.png" });
        Assert.Equal(launchLanguage == 0 ? "cn.png" : "en.png", View.GetAnnouncementUrl());

        // What the host's "ChangeLanguage" message does.
        data.ChangeLanguage(changedTo);

        Assert.Equal(expected, View.GetAnnouncementUrl());
    }

    [Theory]
    [InlineData(3, 2, "kind-3-2")]
    [InlineData(0, 0, "kind-0-0")]
    [InlineData(1, 2, null)]
    [InlineData(3, 0, null)]
    public void GetDinosaur_matches_the_indexes_as_plain_decimal_text(int fossil, int gene, string? expected)
    {
        // The indexes are compared as text, so "03", " 1" and "00" do not match 3, 1 and 0. For 3
        // and 2 two entries fit, and the first one in the list wins.
        View.mDinosaurModels =
        [
            Kind("kind-03-2", "03", "2", [], []),
            Kind("kind-3-2", "3", "2", [], []),
            Kind("kind-3-2-again", "3", "2", [], []),
            Kind("kind-0-0", "0", "0", [], []),
            Kind("kind-1-2", " 1", "2", [], []),
            Kind("kind-3-0", "3", "00", [], []),
        ];

        Assert.Equal(expected, View.GetDinosaur(fossil, gene)?.id);
    }

    [Fact]
    public void Catalogue_queries_answer_none_without_a_catalogue_or_a_match()
    {
        // No catalogue has been loaded at this point; the next lines repeat the query with an
        // empty one.
        Assert.Null(View.GetDinosaur(0, 0));
        View.mDinosaurModels = [];
        Assert.Null(View.GetDinosaur(0, 0));

        View.mDinosaurModels = [Kind("kind-0-0", "0", "0", ["meat", "egg"], ["ball"]), Kind("kind-1-0", "1", "0", ["fern"], ["rope", "bone"])];
        View.UpdateModel(new LoginModel { user_id = "v1", user_info = Visitor("kind-1-0", "", 1, 1, 1) });
        // The user record holds only a kind id, so the toys and treats come from the catalogue
        // entry with that id.
        Assert.Equal(["rope", "bone"], View.GetMyToyList());
        Assert.Equal(["fern"], View.GetMyTreatList());

        // The player has a kind id that the catalogue lacks, so the answer is null and not an
        // empty list.
        View.UpdateModel(new GetUserModel { userinfo = Visitor("kind-9-9", "", 1, 1, 1) });
        Assert.Null(View.GetMyToyList());
        View.UpdateModel(new GetUserModel { userinfo = Visitor("", "", 1, 1, 1) });
        Assert.Null(View.GetMyTreatList());
        Assert.False(View.HasDinosaur());
    }

    /// <summary>
    /// Only a missing or empty id counts as no dinosaur: a single space passes as an id. The last
    /// row also shows that an unknown key does not disturb the reading.
    /// </summary>
    [Theory]
    [InlineData("{\"user_dinosaur\":{\"dinosaur_id\":\"\"}}", false)]
    [InlineData("{\"user_dinosaur\":{\"dinosaur_id\":null}}", false)]
    [InlineData("{\"user_dinosaur\":{}}", false)]
    [InlineData("{}", false)]
    [InlineData("{\"user_dinosaur\":{\"dinosaur_id\":\" \"}}", true)]
    [InlineData("{\"user_dinosaur\":{\"dinosaur_id\":\"kind-0-0\",\"friendship\":{\"value\":5}},\"unknown\":[1,2]}", true)]
    public void HasDinosaur_wants_a_non_empty_kind_id_read_from_the_servers_keys(string userJson, bool has)
    {
        // Read with the serializer's default options, so the property names of the models must
        // equal the server's keys exactly, including case.
        var user = System.Text.Json.JsonSerializer.Deserialize<UserModel>(userJson)!;
        View.UpdateModel(new GetUserModel { userinfo = user });
        Assert.Equal(has, View.HasDinosaur());
    }
}
