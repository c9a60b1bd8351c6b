using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace DinoCare.Server.Hosting;

/// <summary>The address clients reach this server at, for the links it hands out: the configured public
/// address, else the first address the server bound (a wildcard host written as loopback). Never the
/// Host header of a request.</summary>
internal sealed class PublicAddress(string? configured, IServer server)
{
    private string? _value = configured?.TrimEnd('/');

    public string Value => _value ??= Bound(server);

    /// <summary>The first bound address with a wildcard host replaced by the loopback one.</summary>
    public static string Bound(IServer server)
    {
        var first = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server has bound no address yet.");
        return ToLoopback(first);
    }

    public static string ToLoopback(string address)
    {
        var uri = new Uri(address.Replace("://+", "://0.0.0.0", StringComparison.Ordinal)
            .Replace("://*", "://0.0.0.0", StringComparison.Ordinal));
        var host = uri.Host switch
        {
            "0.0.0.0" => "127.0.0.1",
            "[::]" => "[::1]",
            var other => other,
        };
        return $"{uri.Scheme}://{host}:{uri.Port}";
    }
}
