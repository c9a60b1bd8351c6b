using DinoCare.Server.Api;
using DinoCare.Server.Storage;

namespace DinoCare.Server.Identity;

/// <summary>A request whose signature, time and visitor were checked: its raw body and the nonce to record.
/// When <see cref="Error"/> is set the request was refused and nothing else is filled.</summary>
internal readonly record struct SignedRequest(ApiError? Error, string UserId, byte[] Body, NonceClaim Nonce)
{
    public static SignedRequest Refused(ApiError error) => new(error, "", [], default);
}
