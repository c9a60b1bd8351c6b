namespace DinoCare.Game;

/// <summary>
/// The game's named constants. The server addresses are deployment settings and come with the launch
/// (<see cref="LaunchSettings"/>); everything here is fixed.
/// </summary>
public static class Config
{
    /// <summary>Where the service-status file lives under each object store.</summary>
    public const string SERVICE_STATUS_PATH = "/game/Cache/system_status.json";

    /// <summary>The staging gateway's base address ends in this path; every API path goes after it.</summary>
    public const string STAGE_PATH = "/test";

    public const string SERVER_PORT = "80";

    // Resource path prefixes.
    public const string PREFIX_UI = "UI/";
    public const string PREFIX_MODEL = "Model/";
    public const string PREFIX_SPRITE = "Sprite/";
    public const string PREFIX_SOUND = "Sound/";
    public const string PREFIX_DATA = "Data/";
    public const string PREFIX_MATERIAL = "Material/";
    public const string PREFIX_FONT = "Fonts/";

    // Limits.

    /// <summary>Number of effect sound slots.</summary>
    public const int SOUND_CLIP_MAX = 10;

    /// <summary>Number of fossils, one per species.</summary>
    public const int FOSSIL_MAX = 4;

    /// <summary>Room for this many sounds of one species in the lookups that keep them (more than a species has clips).</summary>
    public const int SPECIES_CLIP_ROOM = 64;

    /// <summary>Number of genes (Toxic, Camo, Bio).</summary>
    public const int GENE_MAX = 3;

    /// <summary>Heartbeat period in seconds.</summary>
    public const int HEART_BEAT_REPEAT_RATE = 30;

    // Asset bundles.

    public const string AB_PLATFORM = "android";

    /// <summary>Name of the scene model whose bundle holds the worlds.</summary>
    public const string AB_VERSION_NAME = "R6B2";

    /// <summary>The splash screen's bundle, its local file and its scene model.</summary>
    public const string AB_UI_SPLASH = "Loading";

    public const string AB_DINOSAUR_RAPTOR = "dinosaur_raptor";
    public const string AB_DINOSAUR_STEGOSAURUS = "dinosaur_stegosaurus";
    public const string AB_DINOSAUR_TREX = "dinosaur_trex";
    public const string AB_DINOSAUR_TRICERATOPS = "dinosaur_triceratops";
    public const string AB_DINOSAUR_MODEL_HUD = "model_hud";
    public const string AB_DINOSAUR_MODEL_NURSERY = "model_nursery";
    public const string AB_DINOSAUR_MODEL_DNA = "model_dna";
    public const string AB_WORLD = "world";
    public const string AB_MODEL_DOOR = "model_door";
    public const string AB_MODEL_HUD = "model_hud";
    public const string AB_MODEL_NURSERY = "model_nursery";
    public const string AB_MODEL_DNA = "model_dna";
    public const string AB_MODEL_ARM = "model_arm";
    public const string AB_MODEL_FOSSIL = "model_fossil";
    public const string AB_MODEL_GENE = "model_gene";
    public const string AB_MODEL_TOOLS = "model_tools";

    // Dialogs.
    public const string UI_SPLASH = "ui_splash";
    public const string UI_SPLASH_DINO = "ui_splash_dino";
    public const string UI_DOOR = "ui_door";
    public const string UI_HUD = "ui_hud";
    public const string UI_DNA = "ui_dna";
    public const string UI_FOSSIL = "ui_fossil";
    public const string UI_GENE = "ui_gene";
    public const string UI_HATCHLING = "ui_hatchling";
    public const string UI_NURSERY = "ui_nursery";
    public const string UI_NURSERY_PROP = "ui_nursery_prop";
    public const string UI_RELEASE = "ui_release";
    public const string UI_SETTINGS = "ui_settings";
    public const string UI_TRANSITION = "ui_transition";
    public const string UI_QTE_FIRST = "ui_qte_first";
    public const string UI_QTE_SECOND = "ui_qte_second";
    public const string UI_QTE_RESULT_SUCCESS = "ui_qte_result_success";
    public const string UI_QTE_RESULT_FAILURE = "ui_qte_result_failure";
    public const string UI_PK = "ui_pk";
    public const string UI_ANIMATION_ITEM = "ui_animation_item";
    public const string UI_DINOSAUR = "ui_dinosaur";
    public const string UI_LIFE_LOG = "ui_life_log";
    public const string UI_ATLAS = "ui_atlas";
    public const string UI_NICKNAME = "ui_nickname";
    public const string UI_ANNOUNCEMENT = "ui_announcement";
    public const string UI_NETWORK = "ui_network";
    public const string UI_QUIT = "ui_quit";
    public const string UI_AWAY = "ui_away";

    // Data tables.
    public const string DATA_DINO_INDEX = "dino_index";
    public const string DATA_DINO_WEIGHT = "dino_ani_weight";
    public const string DATA_DINO_MAIN_FIGHT = "main_dino_fight";
    public const string DATA_DINO_MAIN_PLAYER = "main_dino_player";
    public const string DATA_DINO_MAIN_SELF = "main_dino_self";
    public const string DATA_DINO_NURSERY_EAT = "nursery_eat";
    public const string DATA_DINO_NURSERY_LOYALTY = "nursery_loyalty";
    public const string DATA_DINO_NURSERY_NOT_EAT = "nursery_not_eat";
    public const string DATA_DINO_NURSERY_PLAY_BALL = "nursery_play_ball";
    public const string DATA_DINO_NURSERY_PLAY_ROPE = "nursery_play_rope";
    public const string DATA_DINO_NURSERY_PROMPT_PLAYER = "nursery_prompt_player";
    public const string DATA_DINO_NURSERY_VITALITY = "nursery_vitality";
    public const string DATA_DINO_NURSERY_FIGHT = "nursery_qte_fight";
    public const string DATA_LANGUAGE = "language";
    public const string DATA_QRCODE = "qrcode";

    // Permissions of the phone host and what they are for.
    public const string PermissionCamera = "android.permission.CAMERA";
    public const string PermissionLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string PermissionStorage = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string PermissionPhoto = "android.permission.READ_EXTERNAL_STORAGE";
    public const string PermissionMicrophone = "android.permission.RECORD_AUDIO";
    public const string PermissionCameraDesc = "用于AR场景、扫码等功能";
    public const string PermissionLocationDesc = "用于提供导航服务";
    public const string PermissionStorageDesc = "";
    public const string PermissionPhotoDesc = "以保存照片和视频";
    public const string PermissionMicrophoneDesc = "用于提供录音功能";

    // Game API paths.
    public const string API_LOGIN = "/game-api/ciam/app/game/user/login";
    public const string API_HOMEPAGE = "/game-api/mp/homepage";
    public const string API_DINOSAUR_CREATE = "/game-api/mp/user/dinosaur/create";
    public const string API_DINOSAUR_RELEASE = "/game-api/mp/user/dinosaur/release";
    public const string API_DINOSAUR_BRING_BACK = "/game-api/mp/user/dinosaur/bring_back";
    public const string API_DINOSAUR_INTERACT = "/game-api/mp/user/dinosaur/interact";
    public const string API_USER_GET = "/game-api/mp/user_info";
    public const string API_NICKNAME_EDIT = "/game-api/user_info/update/dinosaur/name";
    public const string API_LIFE_LOG = "/game-api/mp/user/dinosaur/life_log";
    public const string API_ATLAS = "/game-api/mp/user/atlas";
    public const string API_ATLAS_CALL = "/game-api/mp/user/atlas/call";

    // Fonts.
    public const string FONT_REGULAR_CN = "cn_regular";
    public const string FONT_REGULAR_EN = "en_regular";
    public const string FONT_MEDIUM_CN = "cn_medium";
    public const string FONT_MEDIUM_EN = "en_medium";
}
