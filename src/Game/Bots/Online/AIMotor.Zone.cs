using System.Collections;
using System.Numerics;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Time;

namespace Islefall.Game.Bots.Online;

/// <summary>The zone's word on the bot: inside or out, and the zone's damage every second while it is out.</summary>
public partial class AIMotor
{
    public const float SafeStatusDelay = 0.1f, PoisonPeriod = 1f;

    /// <summary>The zone's damage record, refilled at each tick of the loop.</summary>
    public DamagePackage duQuanDP;

    private Routine? _poisonLoop;

    /// <summary>Started by the zone when the bot crosses its edge: the owner tells every copy whether the bot is inside.</summary>
    public void SendSafeStatus() => StartRoutine(SafeStatusAfterDelay());

    private IEnumerator SafeStatusAfterDelay()
    {
        yield return Wait.Seconds(SafeStatusDelay);
        if (!IsMine || DuQuanTrigger.Instance is not { centerPoint: { } centre } zone) yield break;
        var inside = Vector3.Distance(Transform.Position, centre.Position) < zone.duQuanRadius;
        if (netView != null) RPCSender.CallRPC(netView, nameof(UpdateSafeStatus), RpcTarget.All, inside);
        else UpdateSafeStatus(inside);
    }

    private void BeginPoisonLoop()
    {
        if (_poisonLoop is { IsRunning: true }) return;
        _poisonLoop = StartRoutine(PoisonLoop());
    }

    private IEnumerator PoisonLoop()
    {
        while (!isSafe && SceneObject.ActiveInHierarchy && !_dead)
        {
            if (IsMine && DuQuanTrigger.Instance is { } zone)
            {
                var p = Transform.Position;
                var normal = p.LengthSquared() > 1e-6f ? Vector3.Normalize(p) : Vector3.Zero;
                duQuanDP = new DamagePackage(p, p, normal, (int)zone.damage, zone.GetComponent<NetView>()?.viewID ?? 0, (int)Team.Other);
                OnHit(duQuanDP);
            }
            yield return Wait.Seconds(PoisonPeriod);
        }
    }
}
