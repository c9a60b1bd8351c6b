namespace DinoCare.Server.Api;

/// <summary>The game-API paths as the client builds and signs them, and the other addresses the server answers.</summary>
public static class ApiPaths
{
    public const string Login = "/game-api/ciam/app/game/user/login";
    public const string HomePage = "/game-api/mp/homepage";
    public const string DinosaurCreate = "/game-api/mp/user/dinosaur/create";
    public const string DinosaurRelease = "/game-api/mp/user/dinosaur/release";
    public const string DinosaurBringBack = "/game-api/mp/user/dinosaur/bring_back";
    public const string DinosaurInteract = "/game-api/mp/user/dinosaur/interact";
    public const string UserGet = "/game-api/mp/user_info";
    public const string NicknameEdit = "/game-api/user_info/update/dinosaur/name";
    public const string LifeLog = "/game-api/mp/user/dinosaur/life_log";
    public const string Atlas = "/game-api/mp/user/atlas";
    public const string AtlasCall = "/game-api/mp/user/atlas/call";

    /// <summary>The staging base address ends in this path; every game-API route answers under it too.</summary>
    public const string StagingPrefix = "/test";

    public const string ServiceStatus = "/game/Cache/system_status.json";
    public const string Content = "/content";
    public const string Health = "/health";
    public const string Ready = "/ready";
}
