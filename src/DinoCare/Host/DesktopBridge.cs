using System.Globalization;
using DinoCare.Engine;
using DinoCare.Engine.Interop;
using DinoCare.Engine.Services;

namespace DinoCare.Host;

/// <summary>
/// The executable playing the host app: registered under the class name the game looks up, its "instance"
/// hands out the user information and the server mode, records analytics and page events in the
/// <see cref="EventJournal"/>, and closes the game on "closeGame".
/// </summary>
public sealed class DesktopBridge : IHostClass, IDisposable
{
    /// <summary>The host class the game's bridge looks up.</summary>
    public const string ClassName = "com.veldrin.app.gamelink.GamelinkBridge";

    /// <summary>The static field holding the bridge object.</summary>
    public const string InstanceField = "instance";

    /// <summary>The scene object carrying the game's bridge component, to which host messages go.</summary>
    public const string ObjectName = "GamelinkBridge";

    private readonly BridgeObject _instance;
    private EngineRuntime? _runtime;

    public DesktopBridge(HostIdentity identity, int serverMode, EventJournal events, Action closeGame)
    {
        _instance = new BridgeObject(identity, serverMode, events, closeGame);
    }

    /// <summary>Makes the bridge the one the game of <paramref name="runtime"/> finds.</summary>
    public void Register(EngineRuntime runtime)
    {
        _runtime = runtime;
        HostInterop.For(runtime).RegisterClass(ClassName, this);
    }

    public object? GetStatic(string field) => field == InstanceField ? _instance : null;

    public void Dispose()
    {
        if (_runtime != null)
        {
            HostInterop.For(_runtime).UnregisterClass(ClassName);
        }
    }

    private sealed class BridgeObject(HostIdentity identity, int serverMode, EventJournal events, Action closeGame) : IHostObject
    {
        public object? Call(string method, params object?[] args)
        {
            switch (method)
            {
                case "getUserInfo":
                    events.Write("user_info", ("user_id", identity.UserId), ("user_info", identity.ToMaskedUserInfo()));
                    return identity.ToUserInfo();
                case "currentServerConfigType":
                    events.Write("server_mode", ("mode", serverMode.ToString(CultureInfo.InvariantCulture)));
                    return serverMode;
                case "closeGame":
                    events.Write("close_game");
                    closeGame();
                    return null;
                case "reportData":
                    events.Write("report", ("event_id", Arg(method, args, 0, 3)), ("key", Arg(method, args, 1, 3)), ("value", Arg(method, args, 2, 3)));
                    return null;
                case "tracePageBegin":
                    events.Write("page_begin", ("page", Arg(method, args, 0, 1)));
                    return null;
                case "tracePageEnd":
                    events.Write("page_end", ("page", Arg(method, args, 0, 1)));
                    return null;
                default:
                    Log.Error($"host bridge: no method {method}");
                    throw new MissingMethodException(ClassName, method);
            }
        }

        private static string Arg(string method, object?[] args, int index, int count) =>
            args.Length == count
                ? Convert.ToString(args[index], CultureInfo.InvariantCulture) ?? ""
                : throw new ArgumentException($"{method} takes {count} argument(s), not {args.Length}", nameof(args));
    }
}
