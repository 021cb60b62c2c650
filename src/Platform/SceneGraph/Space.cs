using System.Numerics;

namespace Islefall.Platform.SceneGraph;

/// <summary>Which frame a direction or rotation is given in.</summary>
public enum Space
{
    Self,
    World,
}
