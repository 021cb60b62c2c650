/*
 * Backend sound output, handed to AudioSystem.Present each frame after destruction.
 */
using Islefall.Platform.Audio;

namespace Islefall.Platform.Core;

public interface IAudioOutput
{
    void Apply(AudioFrame frame);
}
