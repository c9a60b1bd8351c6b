using System.Globalization;
using DinoCare.Engine.Interop;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// The one place that talks to the host app: every call looks the host's bridge class up by name among its runtime's host classes, reads its
/// "instance" and calls a method on it (nothing is cached, so a host that swaps its bridge is always seen).
/// The host's messages "ChangeLanguage" and "GetQrCode" arrive at this component's scene object by name.
/// Exceptions from the host side reach the caller.
/// </summary>
public sealed class BridgeManager : Singleton<BridgeManager>
{
    /// <summary>The host's bridge class.</summary>
    public const string BRIDGE_CLASS = "com.veldrin.app.gamelink.GamelinkBridge";

    /// <summary>The static field of the bridge class that holds the bridge object.</summary>
    public const string BRIDGE_INSTANCE = "instance";

    /// <summary>What "ChangeLanguage" takes for Chinese; any other text means English.</summary>
    public const string LANGUAGE_CHINESE = "0";

    /// <summary>The seven-field user-information string, or none when the host has none.</summary>
    public string? GetUserInfo() => Call("getUserInfo") as string;

    /// <summary>The host's server environment number.</summary>
    public int GetServerMode() => Convert.ToInt32(Call("currentServerConfigType"), CultureInfo.InvariantCulture);

    /// <summary>Asks the host to close the game.</summary>
    public void ExitGame() => Call("closeGame");

    /// <summary>Reports an analytics event; events without a parameter pass "" for both.</summary>
    public void ReportData(string eventId, string key, string value) => Call("reportData", eventId, key, value);

    public void TracePageBegin(string pageName) => Call("tracePageBegin", pageName);

    public void TracePageEnd(string pageName) => Call("tracePageEnd", pageName);

    /// <summary>Host message: "0" selects Chinese, anything else English.</summary>
    public void ChangeLanguage(string currentLanguage)
    {
        Log.Info("ChangeLanguage: " + currentLanguage);

        // Before the data tables exist there is nothing to change.
        DataManager.Instance?.ChangeLanguage(IsChinese(currentLanguage) ? LanguageStatus.Chinese : LanguageStatus.English);
    }

    /// <summary>Host message: a scanned QR-code link.</summary>
    public void GetQrCode(string url)
    {
        Log.Info("GetQrCode: " + url);

        // The QR-code flow takes the link once the data tables exist; before that the message only logs.
        DataManager.Instance?.SetQrCodeUrl(url ?? "");
    }

    /// <summary>Whether a "ChangeLanguage" argument selects Chinese.</summary>
    public static bool IsChinese(string? currentLanguage) => string.Equals(currentLanguage, LANGUAGE_CHINESE, StringComparison.Ordinal);

    private object? Call(string method, params object?[] args)
    {
        var bridge = HostInterop.For(Runtime).FindClass(BRIDGE_CLASS).GetStatic(BRIDGE_INSTANCE) as IHostObject
            ?? throw new InvalidOperationException($"The host class '{BRIDGE_CLASS}' has no bridge object in '{BRIDGE_INSTANCE}'.");
        return bridge.Call(method, args);
    }
}
