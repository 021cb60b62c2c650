/*
 * Synthesises the click from a falling tone mixed with a shorter noise burst when Click is first
 * read; later reads return the same clip.
 */
using Islefall.Platform.Audio;

namespace Islefall.Content.Sounds;

/// <summary>The interface's own sounds, made once.</summary>
internal static class InterfaceSounds
{
    private static readonly Lazy<AudioClip> ClickClip = new(() => Synth.Mix("Click",
        Synth.Tone("ClickTone", Wave.Triangle, 1250f, 820f, 0.06f, attack: 0.002f, volume: 0.5f),
        Synth.Tone("ClickNoise", Wave.Noise, 0f, 0f, 0.025f, attack: 0.001f, volume: 0.15f)));

    public static AudioClip Click => ClickClip.Value;
}
