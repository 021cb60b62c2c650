using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Audio;

/// <summary>Where the ears are; the one on the active camera usually.</summary>
public sealed class AudioListener : Component
{
    internal override void EngineEnable() => Host.Audio.Listener = this;

    internal override void EngineDisable()
    {
        if (Host.Audio.Listener == this) Host.Audio.Listener = null;
    }
}
