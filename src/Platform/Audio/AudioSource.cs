using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Audio;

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
