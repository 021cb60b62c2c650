using System.Numerics;
using Islefall.Game.Account;
using Islefall.Platform.Audio;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>The transport plane of the running scene: its course and where jumpers appear.</summary>
public sealed class Plane : Component
{
    /// <summary>Child where the jumping characters appear.</summary>
    public const string PlayerCreatPosName = "PlayerCreatPos";

    public static Plane? Instance => Instances.Get<Plane>();

    /// <summary>Course start point.</summary>
    public Vector3 left;

    /// <summary>Course end point.</summary>
    public Vector3 right;

    /// <summary>Seconds the online flight takes from start to end.</summary>
    public int totalMoveTime = 120;

    /// <summary>This peer has taken over the master client's flight position once.</summary>
    public bool PosRevised;

    protected override void Awake() => Host.Instances.Set(this);

    protected override void Start()
    {
        if (Host.Scenes.Active.Name != SceneNames.MainOffline) return;
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.Volume = Host.Settings.GetFloat(ProfileKeys.Volume);
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);
}
