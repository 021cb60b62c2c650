/*
 * Rebuilds the whole voice list on each Present call and hands it to the output. Sources register
 * through Add and Remove as their components are enabled and disabled, while one-shots are stored
 * as snapshots, so later changes to their source do not affect them. Both kinds get gain and pan
 * from Spatial, measured against the current Listener. One AudioFrame is reused, so the list
 * behind LastVoices is overwritten by the next Present.
 */
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Audio;

/// <summary>Tracks sources and one-shots and turns them into voices with volume and pan from the listener.</summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;
    private readonly List<AudioSource> _sources = new();
    private readonly List<OneShot> _oneShots = new();
    private readonly AudioFrame _frame = new();
    /// <summary>
    /// One-shot ids count up from 2^40 because they share the voice Id field with source voices,
    /// which use their ComponentId.
    /// </summary>
    private long _nextOneShot = 1L << 40;

    internal AudioSystem(GameHost host) => _host = host;

    public AudioListener? Listener { get; internal set; }

    /// <summary>Overall volume 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices sent to the output in the last frame.</summary>
    public IReadOnlyList<AudioVoice> LastVoices => _frame.Voices;

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Remove(AudioSource s) => _sources.Remove(s);

    /// <summary>Plays a clip once; positional when a source is given.</summary>
    public void PlayOneShot(AudioClip clip, float volume, float pitch = 1f, AudioSource? at = null)
        => _oneShots.Add(new OneShot(_nextOneShot++, clip, volume, pitch, at?.Transform.Position, at?.SpatialBlend ?? 0f, at?.MinDistance ?? 1f, at?.MaxDistance ?? 300f, _host.Time.UnscaledTime));

    internal void Present(IAudioOutput output)
    {
        _frame.Voices.Clear();
        _frame.MasterVolume = Math.Clamp(MasterVolume, 0f, 1f);
        var now = _host.Time.UnscaledTime;
        foreach (var s in _sources)
        {
            if (!s.Playing || s.Mute || s.Clip == null) continue;
            var (gain, pan) = Spatial(s.Transform.Position, s.SpatialBlend, s.MinDistance, s.MaxDistance);
            _frame.Voices.Add(new AudioVoice(s.ComponentId, s.Clip, s.Loop, Math.Clamp(s.Volume, 0f, 1f) * gain, s.Pitch, pan, s.Generation));
        }
        // Finished one-shots are dropped before voices are added, so they are already absent from
        // this frame. A 1 s clip at pitch 2 goes after 0.5 s; the 0.01 floor avoids dividing by a
        // zero pitch.
        _oneShots.RemoveAll(o => now - o.StartedAt >= o.Clip.Length / MathF.Max(0.01f, o.Pitch));
        foreach (var o in _oneShots)
        {
            var (gain, pan) = o.Position is { } p ? Spatial(p, o.Spatial, o.Min, o.Max) : (1f, 0f);
            _frame.Voices.Add(new AudioVoice(o.Id, o.Clip, false, Math.Clamp(o.Volume, 0f, 1f) * gain, o.Pitch, pan, 0));
        }
        output.Apply(_frame);
    }

    private (float Gain, float Pan) Spatial(Vector3 position, float blend, float min, float max)
    {
        if (blend <= 0f || Listener == null || !Listener.IsActiveAndEnabled) return (1f, 0f);
        var lt = Listener.Transform;
        var offset = position - lt.Position;
        var distance = offset.Length();
        // Inverse distance times a linear ramp, so the gain falls to 0 at max without a step. With
        // min 1 and max 300, distance 10 gives 0.1 * (1 - 9 / 299), about 0.097. The last branch
        // runs only when distance lies between min and max, so max - min is not zero there.
        var fade = distance <= min ? 1f : distance >= max ? 0f : min / distance * (1f - (distance - min) / (max - min)) + 0f;
        var pan = distance > 1e-3f ? Math.Clamp(Vector3.Dot(offset / distance, lt.Right), -1f, 1f) : 0f;
        // Blend mixes flat and positional sound: at 0.5, a source beyond max still has gain 0.5,
        // and pan is halved.
        return (1f - blend + blend * fade, pan * blend);
    }

    private sealed record OneShot(long Id, AudioClip Clip, float Volume, float Pitch, Vector3? Position, float Spatial, float Min, float Max, float StartedAt);
}
