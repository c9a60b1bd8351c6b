using Microsoft.AspNetCore.Http;

namespace DinoCare.Server.Storage;

/// <summary>The answer to an action, as sent the first time: the HTTP status and the JSON body.</summary>
internal sealed record StoredAnswer(int StatusCode, string Body) : IResult
{
    public Task ExecuteAsync(HttpContext httpContext)
    {
        ArgumentNullException.ThrowIfNull(httpContext);
        var bytes = System.Text.Encoding.UTF8.GetBytes(Body);
        var response = httpContext.Response;
        response.StatusCode = StatusCode;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = bytes.Length;
        return response.Body.WriteAsync(bytes).AsTask();
    }
}
