using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Net;

/// <summary>
/// A networked object's view: the id every peer knows it by, its owner, and whether its transform is
/// synchronised. Scene views carry a fixed id below 1000 set in the scene; room and player objects get
/// theirs from the room service when created over the network. Outside a room every view is this peer's own.
/// </summary>
public sealed class NetView : Component
{
    /// <summary>The room's view id; 0 for an object that is not networked (offline).</summary>
    public int viewID;

    /// <summary>The owning actor; 0 for the room (controlled by the master client).</summary>
    public int ownerActor;

    /// <summary>The actor that created the object over the network.</summary>
    public int creatorActor;

    /// <summary>The template it was created from over the network; empty for scene views.</summary>
    public string resourcePath = "";

    /// <summary>Whether another peer may take the object over (vehicles, mounts).</summary>
    public bool isTransferable;

    /// <summary>Whether the owner's position and rotation are sent at the send rate and shown, interpolated, on the other copies.</summary>
    public bool syncTransform;

    /// <summary>Extra values sent with the pose (animation), or null.</summary>
    public INetStateSource? stateSource;

    internal SnapshotInterpolator? Interpolator;
    internal float[]? StateValues;
    internal float LastSenderTime = float.NaN;

    private LinkManager? Link => Host.Instances.Get<LinkManager>();

    /// <summary>True when this peer decides for the object: outside a room always, in a room its owner (the master client for scene and room views).</summary>
    public bool IsMine => Link is not { InRoom: true } link || viewID == 0 || link.Room!.IsMine(viewID);

    public bool IsSceneView => NetViewIds.IsSceneView(viewID);

    public bool IsRoomObject => ownerActor == 0 && !IsSceneView;

    /// <summary>Asks to take the object over; false when it is not transferable, already this peer's, or not in a room.</summary>
    public bool RequestOwnership() => Link is { InRoom: true } link && link.Room!.RequestOwnership(viewID);

    protected override void Awake() => Link?.Adopt(this);

    /// <summary>A scene view whose id was set after it was created registers on its first frame.</summary>
    protected override void Start() => Link?.Adopt(this);

    protected override void OnDestroy() => Link?.Forget(this);
}
