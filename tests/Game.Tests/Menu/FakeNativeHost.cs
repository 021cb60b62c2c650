/*
 * Takes the place of the native host in menu tests: Report keeps the ids in call order, Call
 * raises Called, and the other two calls do nothing.
 */
using Islefall.Game.Services;

namespace Islefall.Game.Tests.Menu;

/// <summary>Records the screen reports the game makes.</summary>
internal sealed class FakeNativeHost : INativeHost
{
    public List<int> Reports { get; } = new();

    public event Action<HostCall>? Called;

    public void Report(int id) => Reports.Add(id);

    public void ReportStatistic(int value, int value2) { }

    public void SetWebPageAddress(string url) { }

    public void Call(HostCall call) => Called?.Invoke(call);
}
