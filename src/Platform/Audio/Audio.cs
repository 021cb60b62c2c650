using System.Numerics;

namespace Islefall.Platform;

/// <summary>A sound: mono samples at a rate. The game's sounds are synthesised by code.</summary>
public sealed class AudioClip
{
    private static int s_nextId;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => Name;
}

/// <summary>Plays clips from its object's position; spatial sounds fade with distance from the listener.</summary>
public sealed class AudioSource : Component
{
    private float _startedAt = float.NegativeInfinity;
    private bool _playing;
    internal int Generation;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    /// <summary>0 is flat (interface sounds), 1 is fully positional.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 300f;

    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip == null) return false;
            if (Loop) return true;
            return Host.Time.UnscaledTime - _startedAt < Clip.Length / MathF.Max(0.01f, MathF.Abs(Pitch));
        }
    }

    public void Play()
    {
        if (Clip == null) return;
        _playing = true;
        _startedAt = Host.Time.UnscaledTime;
        Generation++;
    }

    public void Stop() => _playing = false;

    /// <summary>Plays a clip once over whatever this source plays, at this source's position.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Host.Audio.PlayOneShot(clip, Volume * volumeScale, Pitch, this);
    }

    internal bool Playing => _playing && IsPlaying;

    internal override void EngineEnable()
    {
        Host.Audio.Add(this);
        if (PlayOnAwake && !_playing) Play();
    }

    internal override void EngineDisable()
    {
        _playing = false;
        Host.Audio.Remove(this);
    }
}

/// <summary>Where the ears are; the one on the active camera usually.</summary>
public sealed class AudioListener : Component
{
    internal override void EngineEnable() => Host.Audio.Listener = this;

    internal override void EngineDisable()
    {
        if (Host.Audio.Listener == this) Host.Audio.Listener = null;
    }
}

/// <summary>One voice to play this frame; voices missing from a frame stop.</summary>
public readonly record struct AudioVoice(long Id, AudioClip Clip, bool Loop, float Volume, float Pitch, float Pan, int Generation);

/// <summary>Everything audible this frame.</summary>
public sealed class AudioFrame
{
    public List<AudioVoice> Voices { get; } = new();

    public float MasterVolume { get; set; } = 1f;
}

/// <summary>Tracks sources and one-shots and turns them into voices with volume and pan from the listener.</summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;
    private readonly List<AudioSource> _sources = new();
    private readonly List<OneShot> _oneShots = new();
    private readonly AudioFrame _frame = new();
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
        var fade = distance <= min ? 1f : distance >= max ? 0f : min / distance * (1f - (distance - min) / (max - min)) + 0f;
        var pan = distance > 1e-3f ? Math.Clamp(Vector3.Dot(offset / distance, lt.Right), -1f, 1f) : 0f;
        return (1f - blend + blend * fade, pan * blend);
    }

    private sealed record OneShot(long Id, AudioClip Clip, float Volume, float Pitch, Vector3? Position, float Spatial, float Min, float Max, float StartedAt);
}
