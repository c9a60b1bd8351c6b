using DinoCare.Server.Storage;
using DinoCare.Server.Wire;

namespace DinoCare.Server.Api;

/// <summary>A signed request that passed every check, with its parsed body and the time it is handled at.</summary>
internal readonly record struct SignedCall(ApiError? Error, ApiRequest Request, NonceClaim Nonce, long Now)
{
    public static SignedCall Refused(ApiError error) => new(error, null!, default, 0);
}
