using System.Diagnostics;
using Islefall.Game.Net;
using Islefall.Platform.Core;

namespace Islefall.App;

/// <summary>
/// Keeps the game's clock from running ahead of the wall clock while it talks to the room service. A run
/// with a fixed frame time and no window steps as fast as it can; peers and the server live in real time, so
/// an unpaced game would spend its 10 s connection time-out before a packet came back.
/// </summary>
internal sealed class RealTimePacer : EngineSystem
{
    private const double MaxSleepSeconds = 0.1;

    private readonly Stopwatch _clock = new();
    private double _gameAtStart;

    public override void AfterLateUpdate(float deltaTime)
    {
        var state = Host.Instances.Get<LinkManager>()?.State ?? ConnectionState.NoService;
        if (state is ConnectionState.NoService or ConnectionState.Disconnected)
        {
            _clock.Reset();
            return;
        }
        var game = Host.Time.UnscaledTime;
        if (!_clock.IsRunning)
        {
            _gameAtStart = game;
            _clock.Start();
            return;
        }
        var ahead = game - _gameAtStart - _clock.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, MaxSleepSeconds)));
    }
}
