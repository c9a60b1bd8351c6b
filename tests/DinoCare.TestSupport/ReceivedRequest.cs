using System.Text;

namespace DinoCare.TestSupport;

/// <summary>A request as <see cref="LoopbackHttpServer"/> read it: the method, the path with its query, the headers
/// (a repeated one joined with ", ") and the body.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>The header's value, or null when the request has none.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}
