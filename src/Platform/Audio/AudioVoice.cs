using System.Numerics;

namespace Islefall.Platform.Audio;

/// <summary>One voice to play this frame; voices missing from a frame stop.</summary>
public readonly record struct AudioVoice(long Id, AudioClip Clip, bool Loop, float Volume, float Pitch, float Pan, int Generation);
