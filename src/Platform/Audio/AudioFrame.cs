/*
 * Carries one frame's voices and master volume from AudioSystem.Present to the output.
 */
using System.Numerics;

namespace Islefall.Platform.Audio;

/// <summary>Everything audible this frame.</summary>
public sealed class AudioFrame
{
    public List<AudioVoice> Voices { get; } = new();

    public float MasterVolume { get; set; } = 1f;
}
