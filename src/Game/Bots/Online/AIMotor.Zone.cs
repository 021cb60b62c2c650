using System.Collections;
using System.Numerics;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Time;

namespace Islefall.Game.Bots.Online;

/// <summary>
/// The zone's word on the bot: inside or out, and the zone's damage every second while it is out. Outside, the bot
/// heads back in along one plan: to a point a little inside the rim on its own side, which a path is known to reach
/// (the grid's regions say so before any search), kept until the shrinking zone leaves it behind or the planner
/// refuses it; nothing else moves the bot meanwhile. Inside, it walks to no point outside.
/// </summary>
public partial class AIMotor
{
    public const float SafeStatusDelay = 0.1f, PoisonPeriod = 1f;

    /// <summary>How far inside the rim the way back ends (half the radius in a smaller zone).</summary>
    public const float ZoneGoalDepth = 50f;

    /// <summary>A way back whose end the rim has come this close to is given up for a deeper one.</summary>
    public const float ZoneGoalMargin = 5f;

    /// <summary>Points well inside the zone tried when the one on the bot's side cannot be reached.</summary>
    public const int ZoneGoalDraws = 8;

    /// <summary>Seconds before a bot that found no reachable point inside the zone looks again.</summary>
    public const float ZoneGoalRetry = 2f;

    /// <summary>How far from a point inside the zone its walkable ground may lie.</summary>
    public const float ZoneSnap = 12f;

    private Vector3? _zoneGoal;
    private float _zoneRetryAt;

    /// <summary>Where the bot heads to get back into the zone, while it does.</summary>
    public Vector3? ZoneGoal => _zoneGoal;

    /// <summary>Owner, every frame after the motion: back into the zone when outside it, and the poison timer.</summary>
    private void ZoneMotion(float dt)
    {
        if (DuQuanTrigger.Instance is not { centerPoint: { } c, duQuanRadius: > 0f } zone || Vector3.Distance(Transform.Position, c.Position) <= zone.duQuanRadius)
        {
            _zoneGoal = null;
            IsEscapeToSafe = false;
            return;
        }
        var centre = c.Position;
        var radius = zone.duQuanRadius;
        var refused = false;
        if (_zoneGoal is { } goal)
        {
            // A refused way back (the planner found no path after all) is replaced by a point drawn elsewhere.
            refused = nav is { PathRefused: true, PathPending: false } agent && Vector3.DistanceSquared(agent.Destination, goal) < SameDestination * SameDestination;
            if (refused || Flat(goal - centre) > radius - ZoneGoalMargin) _zoneGoal = null;
        }
        if (_zoneGoal == null && (refused || Time.Time >= _zoneRetryAt))
        {
            _zoneGoal = WayBack(centre, radius, onOwnSide: !refused);
            if (_zoneGoal == null) _zoneRetryAt = Time.Time + ZoneGoalRetry;
        }
        IsEscapeToSafe = _zoneGoal != null;
        if (_zoneGoal is { } g) MoveTo(g);
        poisonTimer -= dt;
        if (poisonTimer <= 0f)
        {
            PoisonDamage();
            poisonTimer = 10f;
        }
    }

    /// <summary>Whether the motor may walk to <paramref name="point"/>: on the way back only to its end; inside the zone, to no point outside it.</summary>
    private bool ZoneAllows(Vector3 point)
    {
        if (IsEscapeToSafe) return _zoneGoal is { } g && point == g;
        return DuQuanTrigger.Instance is not { centerPoint: { } c, duQuanRadius: > 0f } zone || Vector3.Distance(point, c.Position) <= zone.duQuanRadius;
    }

    /// <summary>
    /// A walkable point inside the zone that a path from the bot reaches: first the one a little inside the rim
    /// on the bot's side (the shortest way in), then the centre, then points drawn within half the radius; null
    /// when none is reachable. Each candidate costs two ring searches, never a path search.
    /// </summary>
    private Vector3? WayBack(Vector3 centre, float radius, bool onOwnSide)
    {
        var at = Transform.Position;
        var regions = NavRegions.For(Host);
        var depth = MathF.Min(ZoneGoalDepth, radius * 0.5f);
        var limit = radius - ZoneGoalMargin;
        bool Usable(Vector3 p, out Vector3 snapped)
        {
            if (!Host.Navigation.TrySnap(p, ZoneSnap, out snapped)) snapped = p;
            return Flat(snapped - centre) <= limit && (regions == null || regions.Reachable(at, snapped));
        }
        var away = Flat(at - centre) > 1e-3f ? Vector3.Normalize(new Vector3(at.X - centre.X, 0f, at.Z - centre.Z)) : Vector3.UnitX;
        if (onOwnSide && Usable(centre + away * (radius - depth), out var side)) return side;
        if (onOwnSide && Usable(centre, out var middle)) return middle;
        for (var i = 0; i < ZoneGoalDraws; i++)
        {
            var step = Host.Random.InsideUnitCircle() * (radius * 0.5f);
            if (Usable(centre + new Vector3(step.X, 0f, step.Y), out var drawn)) return drawn;
        }
        return null;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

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
