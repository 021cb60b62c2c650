using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Menu;

/// <summary>Delivers the native host's calls while its scene is open: the named operation, sent to the named object.</summary>
public sealed class HostCallDispatcher : Component
{
    /// <summary>The operations the host may call in the menu; anything else is refused.</summary>
    public static readonly IReadOnlySet<string> Allowed = new HashSet<string>(StringComparer.Ordinal)
    {
        nameof(CoinShopPanel.OnRewardVideoSucceeded),
        nameof(CoinShopPanel.MenuPageFailed),
    };

    private INativeHost? _host;

    protected override void OnEnable()
    {
        _host = Host.Instances.Get<INativeHost>();
        if (_host != null) _host.Called += Deliver;
    }

    protected override void OnDisable()
    {
        if (_host != null) _host.Called -= Deliver;
        _host = null;
    }

    public void Deliver(HostCall call)
    {
        if (!Allowed.Contains(call.Method)) { Host.Log.Warn($"The native host called an unknown operation '{call.Method}'."); return; }
        var target = Host.FindObject(o => o.Name == call.TargetObject);
        if (target == null) return;
        if (call.Method == nameof(CoinShopPanel.MenuPageFailed)) target.SendMessage(call.Method);
        else target.SendMessage(call.Method, call.Argument ?? "");
    }
}
