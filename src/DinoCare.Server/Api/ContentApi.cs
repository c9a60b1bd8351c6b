using DinoCare.Server.Content;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;

namespace DinoCare.Server.Api;

/// <summary>The files of the content folder, with a single byte range, an ETag that is the file's MD5
/// ("If-None-Match" and "If-Range" honoured), and nothing outside the folder.</summary>
internal static class ContentApi
{
    public static void Map(IEndpointRouteBuilder routes) =>
        routes.MapMethods(ApiPaths.Content + "/{**path}", [HttpMethods.Get, HttpMethods.Head], GetAsync);

    public static async Task<Results<ContentFileResult, NotFound>> GetAsync(HttpContext http, string path,
        [FromServices] ContentLibrary content)
    {
        var file = content.Resolve(path);
        if (file is null)
        {
            return TypedResults.NotFound();
        }
        var md5 = await content.Md5Async(file);
        var headers = http.Request.Headers;
        return new ContentFileResult(file, md5, headers.Range.ToString(), headers.IfNoneMatch.ToString(), headers.IfRange.ToString());
    }
}
