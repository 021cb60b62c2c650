using Islefall.Platform.Animation;

namespace Islefall.Platform.Core;

public sealed partial class GameHost
{
    private AnimationSystem? _animation;

    /// <summary>The animation system; created with the first animator that plays.</summary>
    public AnimationSystem Animation => _animation ??= AddSystem(new AnimationSystem());
}
