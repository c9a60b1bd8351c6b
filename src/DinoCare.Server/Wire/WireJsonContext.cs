using System.Text.Json.Serialization;

namespace DinoCare.Server.Wire;

/// <summary>Source-generated JSON for every wire record; keys are the members' snake-case names.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower,
    NumberHandling = JsonNumberHandling.Strict,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Disallow)]
[JsonSerializable(typeof(ApiRequest))]
[JsonSerializable(typeof(ApiEnvelope<LoginModel>))]
[JsonSerializable(typeof(ApiEnvelope<HomePageModel>))]
[JsonSerializable(typeof(ApiEnvelope<UserInfoModel>))]
[JsonSerializable(typeof(ApiEnvelope<EditDinosaurNameModel>))]
[JsonSerializable(typeof(ApiEnvelope<object>))]
[JsonSerializable(typeof(ApiEnvelope<LifeLogModel>))]
[JsonSerializable(typeof(ApiEnvelope<AtlasModel>))]
[JsonSerializable(typeof(ServiceStatusInfo))]
public sealed partial class WireJsonContext : JsonSerializerContext;
