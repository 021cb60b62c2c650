using Islefall.Game.Services;
using Islefall.Platform.Core;

namespace Islefall.App;

/// <summary>
/// The desktop's native host with its one grant: there are no rewarded videos on the desktop, so the free-coin
/// button's report is answered at once with a fixed grant, delivered as the host delivers calls.
/// </summary>
internal sealed class DesktopRewardHost : INativeHost
{
    public const int GrantCoins = 5000;
    public const string CoinShopObject = "CoinShopPanel";
    public const string GrantOperation = "OnRewardVideoSucceeded";

    private readonly DesktopNativeHost _inner;
    private readonly MainThreadQueue _mainThread;

    public DesktopRewardHost(DesktopNativeHost inner, MainThreadQueue mainThread)
    {
        _inner = inner;
        _mainThread = mainThread;
        _inner.Called += c => Called?.Invoke(c);
    }

    public event Action<HostCall>? Called;

    public void Report(int id)
    {
        _inner.Report(id);
        if (id == HostReports.FreeCoinButton)
            _mainThread.Post(() => _inner.Call(new HostCall(CoinShopObject, GrantOperation, GrantCoins.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>Delivers a call as the desktop host delivers one (the mode text, a grant).</summary>
    public void Call(HostCall call) => _inner.Call(call);

    public void ReportStatistic(int value, int value2) => _inner.ReportStatistic(value, value2);

    public void SetWebPageAddress(string url) => _inner.SetWebPageAddress(url);
}
