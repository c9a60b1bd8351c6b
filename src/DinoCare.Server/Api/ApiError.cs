/*
 * Builds each refusal once, as a static instance with its JSON body already serialized, and writes
 * it out whenever a handler returns it. Handlers return these instances in place of a success
 * result, and the framework then calls ExecuteAsync. Instances are shared by concurrent requests,
 * so they must stay immutable and hold nothing about one request.
 */
using System.Text.Json;
using DinoCare.Server.Wire;
using Microsoft.AspNetCore.Http;

namespace DinoCare.Server.Api;

/// <summary>A refusal: an HTTP status and an envelope with a non-zero code and a short message. The messages
/// say what kind of refusal it is and nothing about why a credential failed.</summary>
public sealed class ApiError : IResult, IStatusCodeHttpResult
{
    private readonly byte[] _body;

    private ApiError(int statusCode, int code, string message)
    {
        StatusCode = statusCode;
        Code = code;
        Message = message;
        // Serialized through the source-generated metadata for an object envelope; Data is left
        // unset.
        _body = JsonSerializer.SerializeToUtf8Bytes(new ApiEnvelope<object> { Code = code, Message = message },
            WireJson.Context.ApiEnvelopeObject);
    }

    /// <summary>
    /// Codes up to 10503 are 10000 plus the HTTP status, so 429 gives 10429.
    /// </summary>
    public static ApiError BadRequest { get; } = new(StatusCodes.Status400BadRequest, 10400, "bad request");
    public static ApiError Unauthorized { get; } = new(StatusCodes.Status401Unauthorized, 10401, "unauthorized");
    public static ApiError Forbidden { get; } = new(StatusCodes.Status403Forbidden, 10403, "forbidden");
    public static ApiError Replayed { get; } = new(StatusCodes.Status409Conflict, 10409, "replayed request");
    public static ApiError TooLarge { get; } = new(StatusCodes.Status413PayloadTooLarge, 10413, "request too large");
    public static ApiError TooManyRequests { get; } = new(StatusCodes.Status429TooManyRequests, 10429, "too many requests");
    public static ApiError Unavailable { get; } = new(StatusCodes.Status503ServiceUnavailable, 10503, "service unavailable");
    /// <summary>
    /// From here codes count up from 20001 and no longer follow the status: this one shares 409
    /// with Replayed, so only the code and message tell them apart.
    /// </summary>
    public static ApiError HasDinosaur { get; } = new(StatusCodes.Status409Conflict, 20001, "already has a dinosaur");
    public static ApiError NoDinosaur { get; } = new(StatusCodes.Status409Conflict, 20002, "has no dinosaur");
    public static ApiError UnknownKind { get; } = new(StatusCodes.Status400BadRequest, 20003, "unknown dinosaur kind");
    public static ApiError UnknownItem { get; } = new(StatusCodes.Status400BadRequest, 20004, "unknown item");
    public static ApiError InvalidName { get; } = new(StatusCodes.Status400BadRequest, 20005, "invalid name");
    public static ApiError NothingKept { get; } = new(StatusCodes.Status409Conflict, 20006, "no released dinosaur is kept");

    public int StatusCode { get; }
    /// <summary>
    /// Explicit because the interface's property is nullable and the public one is not.
    /// </summary>
    int? IStatusCodeHttpResult.StatusCode => StatusCode;
    public int Code { get; }
    public string Message { get; }

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        // Status and headers come before the body, since the first write can send them.
        response.StatusCode = StatusCode;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = _body.Length;
        return response.Body.WriteAsync(_body).AsTask();
    }
}
