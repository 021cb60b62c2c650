/*
 * Drives the online match's zone through four waves, each shrinking it and moving it towards the
 * SafeArea marker. StartZone places the zone and sets up wave 1. After that ShrinkWaves applies
 * the current wave, CountWaves turns a reached scale into DuQuanWave, and UpdateSafeArea prepares
 * the next wave and restarts the clock; UpdatePoisonAlarm takes ShrinkWaves' result. The master
 * client alone picks random centres and works out the speeds of waves 2 to 4, sending them through
 * SetSafeAreaPos and SetSpeed, while every peer moves its own zone.
 */
using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Maps;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OnlineMatchController
{
    // ----- the four timed waves (scene values may override) -----
    public int Wave1Time = 150, Wave2Time = 60, Wave3Time = 60, Wave4Time = 60;
    /// <summary>
    /// A wave shrinks only with aliveCount at or below its value: at 60 alive wave 1 may run, wave
    /// 2 may not.
    /// </summary>
    public int Wave1Alive = 70, Wave2Alive = 50, Wave3Alive = 30, Wave4Alive = 10;
    /// <summary>
    /// Targets must fall from wave to wave, since a wave shrinks only while the zone's X scale is
    /// above its target.
    /// </summary>
    public float Wave1localScale = 2.5f, Wave2localScale = 1.5f, Wave3localScale = 0.5f, Wave4localScale = 0.2f;
    /// <summary>
    /// Seconds a full shrink takes; ComputeWave divides by it, so an override must be above zero.
    /// </summary>
    public float Wave1ScaleTime = 60f, Wave2ScaleTime = 60f, Wave3ScaleTime = 60f, Wave4ScaleTime = 60f;
    public float Wave1Speed, Wave2Speed, Wave3Speed, Wave4Speed;
    public float Wave1MoveSpeed, Wave2MoveSpeed, Wave3MoveSpeed, Wave4MoveSpeed;
    /// <summary>
    /// 0 until StartZone has a marker, then 1; reaching wave n's target makes it n + 1, so it ends
    /// at 5.
    /// </summary>
    public int DuQuanWave;
    public bool _1Done, _2Done, _3Done;
    /// <summary>
    /// Seconds without shrinking since the last preview was dealt; it stands still while a wave
    /// shrinks.
    /// </summary>
    public float SinceLoadSceneTimer;

    /// <summary>Candidate ranges of each wave's centre in the zone's list: [from, to).</summary>
    private static readonly (int From, int To)[] WaveCentres = { (8, 16), (0, 7), (17, 23), (17, 23) };

    /// <summary>
    /// These lookups treat any number other than 1 to 3 as wave 4.
    /// </summary>
    private int WaveTime(int n) => n switch { 1 => Wave1Time, 2 => Wave2Time, 3 => Wave3Time, _ => Wave4Time };
    private int WaveAlive(int n) => n switch { 1 => Wave1Alive, 2 => Wave2Alive, 3 => Wave3Alive, _ => Wave4Alive };
    private float WaveScale(int n) => n switch { 1 => Wave1localScale, 2 => Wave2localScale, 3 => Wave3localScale, _ => Wave4localScale };
    private float WaveScaleTime(int n) => n switch { 1 => Wave1ScaleTime, 2 => Wave2ScaleTime, 3 => Wave3ScaleTime, _ => Wave4ScaleTime };
    private float WaveSpeed(int n) => n switch { 1 => Wave1Speed, 2 => Wave2Speed, 3 => Wave3Speed, _ => Wave4Speed };
    private float WaveMoveSpeed(int n) => n switch { 1 => Wave1MoveSpeed, 2 => Wave2MoveSpeed, 3 => Wave3MoveSpeed, _ => Wave4MoveSpeed };

    private void SetWaveSpeeds(int n, float speed, float move)
    {
        switch (n)
        {
            case 1: Wave1Speed = speed; Wave1MoveSpeed = move; break;
            case 2: Wave2Speed = speed; Wave2MoveSpeed = move; break;
            case 3: Wave3Speed = speed; Wave3MoveSpeed = move; break;
            default: Wave4Speed = speed; Wave4MoveSpeed = move; break;
        }
    }

    private bool Done(int m) => m switch { 1 => _1Done, 2 => _2Done, _ => _3Done };

    private void SetDone(int m)
    {
        if (m == 1) _1Done = true;
        else if (m == 2) _2Done = true;
        else _3Done = true;
    }

    /// <summary>The zone starts on the distributed centre; the master deals the first marker, every peer computes wave 1's speeds.</summary>
    private void StartZone()
    {
        // Set first because SetSafeAreaPos tests it: a marker arriving later recomputes wave 1, an
        // earlier one is picked up by ComputeWave below.
        _zoneStarted = true;
        if (duQuan == null) return;
        duQuan.SetActive(true);
        var index = GameControlReceiver.instance?.duQuanIndex ?? randomDuQuan;
        if (index >= 0 && index < duQuanPos.Length) duQuan.Transform.Position = duQuanPos[index].Position;
        var marker = SafeArea.Instance;
        if (marker == null) return;
        // A new master (or a late peer) that was told a marker already keeps it.
        if (IsMasterClient && DuQuanWave == 0 && DuQuanTrigger.Instance is { } zone)
        {
            marker.Transform.Position = zone.RandomPos(WaveCentres[0].From, WaveCentres[0].To);
            RPCSender.CallRPC(netView, nameof(SetSafeAreaPos), RpcTarget.Others, marker.Transform.Position);
        }
        if (DuQuanWave == 0) ComputeWave(1, marker);
        DuQuanWave = Math.Max(DuQuanWave, 1);
    }

    /// <summary>
    /// Takes rates from the present scale and distance, so shrink and move end together. From 2.5
    /// to 1.5 in 60 seconds is about 0.0167 per second; 300 units of distance give 5 per second.
    /// </summary>
    private void ComputeWave(int n, SafeArea marker)
    {
        if (duQuan == null) return;
        var t = WaveScaleTime(n);
        var speed = (duQuan.Transform.LocalScale.X - WaveScale(n)) / t;
        var move = Vector3.Distance(duQuan.Transform.Position, marker.Transform.Position) / t;
        SetWaveSpeeds(n, speed, move);
    }

    /// <summary>The preview of the next wave: tested for the completed waves 3, 2, then 1.</summary>
    private void UpdateSafeArea()
    {
        var marker = SafeArea.Instance;
        if (marker == null || duQuan == null || !_zoneStarted) return;
        var x = duQuan.Transform.LocalScale.X;
        for (var m = 3; m >= 1; m--)
        {
            if (Done(m) || SinceLoadSceneTimer < WaveTime(m) || MathF.Abs(x - WaveScale(m)) >= 0.01f) continue;
            marker.Transform.LocalScale = new Vector3(WaveScale(m + 1));
            // The test above accepts a gap under 0.01, CountWaves only one under 0.005. At 2.508
            // for a target of 2.5 the marker is resized, but the rest waits for a later call.
            if (DuQuanWave != m + 1) continue;
            if (IsMasterClient && DuQuanTrigger.Instance is { } zone)
            {
                var (from, to) = WaveCentres[m];
                marker.Transform.Position = zone.RandomPos(from, to);
                ComputeWave(m + 1, marker);
                RPCSender.CallRPC(netView, nameof(SetSpeed), RpcTarget.Others, Wave2Speed, Wave2MoveSpeed, Wave3Speed, Wave3MoveSpeed, Wave4Speed, Wave4MoveSpeed);
                RPCSender.CallRPC(netView, nameof(SetSafeAreaPos), RpcTarget.Others, marker.Transform.Position);
            }
            // Peers other than the master also do this, keeping their own clocks. Without the
            // restart wave 2 would find the clock already past its 60 seconds, as wave 1 needed
            // 150.
            SetDone(m);
            SinceLoadSceneTimer = 0f;
        }
    }

    private void CountWaves()
    {
        if (duQuan == null || !_zoneStarted) return;
        var x = duQuan.Transform.LocalScale.X;
        for (var n = 1; n <= 4; n++)
            if (MathF.Abs(x - WaveScale(n)) < 0.005f && DuQuanWave < n + 1) DuQuanWave = n + 1;
    }

    /// <summary>Shrinks and moves the zone for each wave whose time and alive threshold have come; true while shrinking.</summary>
    private bool ShrinkWaves()
    {
        var shrinking = false;
        if (duQuan != null && _zoneStarted && SafeArea.Instance is { } marker)
        {
            var dt = Time.DeltaTime;
            for (var n = 1; n <= 4; n++)
            {
                // Read again on each pass, because an earlier wave may just have changed it. With
                // 40 alive during wave 1, wave 2 passes the tests too, but moves nothing while its
                // speeds are 0.
                var x = duQuan.Transform.LocalScale.X;
                if (SinceLoadSceneTimer < WaveTime(n) || aliveCount > WaveAlive(n) || x <= WaveScale(n)) continue;
                shrinking = true;
                if (DuQuanTrigger.Instance is { } zone) paraDistance = zone.duQuanRadius;
                var t = duQuan.Transform;
                t.Position = MathEx.MoveTowards(t.Position, marker.Transform.Position, WaveMoveSpeed(n) * dt);
                var step = WaveSpeed(n) * dt;
                // Never below the wave's target: the counter and the preview test for it.
                var next = MathF.Max(WaveScale(n), x - step);
                // The same amount comes off all three axes, though only X is measured.
                t.LocalScale -= new Vector3(x - next);
                if (n == 1 && marker.Transform.ChildCount > 0) marker.Transform.GetChild(0).SceneObject.SetActive(true);
            }
        }
        if (!shrinking) SinceLoadSceneTimer += Time.DeltaTime;
        return shrinking;
    }

    /// <summary>The alarm sounds once per shrink; the warning text shows once per shrink.</summary>
    private void UpdatePoisonAlarm(bool shrinking)
    {
        if (shrinking && !poisonTextOn)
        {
            if (poisonAlarm != null && !poisonAlarm.ActiveSelf)
            {
                poisonAlarm.SetActive(true);
                if (poisonAudio != null) poisonAudio.Volume -= 0.01f;
            }
            GamingUI.Instance?.SetPoisonTextOn();
            poisonTextOn = true;
        }
        else if (!shrinking)
        {
            if (poisonAlarm != null && poisonAlarm.ActiveSelf)
            {
                // Restored before switching off, so the next alarm does not start at the faded
                // volume.
                if (poisonAudio != null) poisonAudio.Volume = 1f;
                poisonAlarm.SetActive(false);
            }
            poisonTextOn = false;
        }
        // Fades while the alarm is active; at 0.06 per second full volume lasts about 17 seconds.
        if (poisonAlarm is { ActiveSelf: true } && poisonAudio != null) poisonAudio.Volume -= SoundSpeed * Time.DeltaTime;
    }
}
