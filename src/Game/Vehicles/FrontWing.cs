using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>The front fork follows the front wheel's depth.</summary>
public sealed class FrontWing : Component
{
    public Transform? frontWheel;
    public Transform? FrontFork;

    /// <summary>Last front-wheel depth offset.</summary>
    public float Zpos;

    private float _forkRest;
    private bool _rested;

    /// <summary>
    /// The fork copies the wheel's depth from where it stood at first: adding the depth every frame would let
    /// the fork drift away whenever the wheel's depth is not 0.
    /// </summary>
    protected override void Update()
    {
        if (frontWheel == null || FrontFork == null) return;
        if (!_rested)
        {
            _forkRest = FrontFork.LocalPosition.Z - frontWheel.LocalPosition.Z;
            _rested = true;
        }
        Zpos = frontWheel.LocalPosition.Z;
        var p = FrontFork.LocalPosition;
        FrontFork.LocalPosition = new Vector3(p.X, p.Y, _forkRest + Zpos);
    }
}
