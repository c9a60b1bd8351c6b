namespace DinoCare.Server.Tests.TestSupport;

/// <summary>The game-API paths as the client has them, written out here rather than taken from the server.</summary>
public static class Paths
{
    public const string Login = "/game-api/ciam/app/game/user/login";
    public const string HomePage = "/game-api/mp/homepage";
    public const string Create = "/game-api/mp/user/dinosaur/create";
    public const string Release = "/game-api/mp/user/dinosaur/release";
    public const string Interact = "/game-api/mp/user/dinosaur/interact";
    public const string UserGet = "/game-api/mp/user_info";
    public const string Rename = "/game-api/user_info/update/dinosaur/name";
    public const string LifeLog = "/game-api/mp/user/dinosaur/life_log";
    public const string Atlas = "/game-api/mp/user/atlas";
    public const string AtlasCall = "/game-api/mp/user/atlas/call";
    public const string Status = "/game/Cache/system_status.json";
}
