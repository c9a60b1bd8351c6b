using DinoCare.Engine;
using DinoCare.Engine.Interop;
using DinoCare.Game;

namespace DinoCare.Game.Tests.App;

/// <summary>
/// A stand-in for the host app's bridge class: registered under the bridge's class name for one runtime, with an "instance"
/// that answers "getUserInfo" and "currentServerConfigType" from its settings and records every call.
/// </summary>
internal sealed class TestHostBridge : IHostClass, IDisposable
{
    private readonly EngineRuntime _runtime;

    public TestHostBridge(EngineRuntime runtime, string? userInfo = "", int serverMode = 0)
    {
        _runtime = runtime;
        Instance = new BridgeObject { UserInfo = userInfo, ServerMode = serverMode };
        HostInterop.For(runtime).RegisterClass(BridgeManager.BRIDGE_CLASS, this);
    }

    /// <summary>What "instance" holds; replace it to see that nothing is cached.</summary>
    public BridgeObject? Instance { get; set; }

    public object? GetStatic(string field) => field == BridgeManager.BRIDGE_INSTANCE ? Instance : null;

    public void Dispose() => HostInterop.For(_runtime).UnregisterClass(BridgeManager.BRIDGE_CLASS);

    internal sealed class BridgeObject : IHostObject
    {
        public string? UserInfo { get; set; }

        public int ServerMode { get; set; }

        /// <summary>Every call: method and arguments, in order.</summary>
        public List<(string Method, object?[] Args)> Calls { get; } = [];

        public object? Call(string method, params object?[] args)
        {
            Calls.Add((method, args));
            return method switch
            {
                "getUserInfo" => UserInfo,
                "currentServerConfigType" => ServerMode,
                "closeGame" or "reportData" or "tracePageBegin" or "tracePageEnd" => null,
                _ => throw new InvalidOperationException("The bridge has no method " + method),
            };
        }
    }
}
