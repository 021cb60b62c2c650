using System.Numerics;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Net;

public sealed partial class LinkManager
{
    private readonly Dictionary<int, NetView> _views = new();
    private (int ViewId, NetObjectInfo? Info)? _pendingView;

    /// <summary>Views this peer knows, by id.</summary>
    public IReadOnlyDictionary<int, NetView> Views => _views;

    /// <summary>The view of this id, or null.</summary>
    public NetView? FindView(int viewId) => _views.TryGetValue(viewId, out var v) && SceneObject.Exists(v) ? v : null;

    /// <summary>
    /// Creates an object from the template at <paramref name="resourcePath"/>, owned by this peer, on every peer
    /// of the room; outside a room only here. Null when the template is missing or the room refused an id.
    /// </summary>
    public SceneObject? Instantiate(string resourcePath, Vector3 position, Quaternion rotation, bool transferable = false) =>
        Create(resourcePath, position, rotation, transferable, roomObject: false);

    /// <summary>Like <see cref="Instantiate"/>, owned by the room; in a room only the master client may.</summary>
    public SceneObject? InstantiateRoomObject(string resourcePath, Vector3 position, Quaternion rotation, bool transferable = false) =>
        Create(resourcePath, position, rotation, transferable, roomObject: true);

    /// <summary>Destroys the object for the whole room (its owner or the master client only); outside a room here.</summary>
    public bool Destroy(NetView view)
    {
        if (!SceneObject.Exists(view)) return false;
        if (InRoom && view.viewID != 0)
        {
            if (view.IsSceneView || !_room!.Destroy(view.viewID)) return false;
        }
        SceneObject.Destroy(view.SceneObject);
        return true;
    }

    private SceneObject? Create(string path, Vector3 position, Quaternion rotation, bool transferable, bool roomObject)
    {
        if (Host.Resources.Template(path) == null)
        {
            Host.Log.Error($"No template at '{path}' to create over the network.");
            return null;
        }
        if (!InRoom) return Host.Instantiate(path, position, rotation);
        var id = roomObject ? _room!.InstantiateRoomObject(path, position, rotation, transferable) : _room!.Instantiate(path, position, rotation, transferable);
        if (id == 0) return null;
        var info = new NetObjectInfo(id, roomObject ? 0 : LocalActor, LocalActor, path, position, rotation, transferable);
        return Spawn(info);
    }

    private SceneObject? Spawn(NetObjectInfo info)
    {
        _pendingView = (info.ViewId, info);
        try
        {
            var o = Host.Instantiate(info.ResourcePath, info.Position, info.Rotation);
            if (o == null) return null;
            // A template without a view of its own still answers to its id.
            if (o.GetComponent<NetView>() == null) o.AddComponent<NetView>();
            return o;
        }
        finally
        {
            _pendingView = null;
        }
    }

    /// <summary>A view's awakening: an object being created over the network takes its id; any view with an id is registered.</summary>
    internal void Adopt(NetView view)
    {
        if (_pendingView is { } pending && !_views.ContainsKey(pending.ViewId))
        {
            view.viewID = pending.ViewId;
            if (pending.Info is { } info)
            {
                view.ownerActor = info.OwnerActor;
                view.creatorActor = info.CreatorActor;
                view.resourcePath = info.ResourcePath;
                view.isTransferable = info.IsTransferable;
            }
        }
        if (view.viewID == 0) return;
        if (_views.TryGetValue(view.viewID, out var other) && other == view) return;
        if (other != null && SceneObject.Exists(other))
        {
            Host.Log.Warn($"View id {view.viewID} is taken by '{other.Name}'; '{view.Name}' is not networked.");
            view.viewID = 0;
            return;
        }
        _views[view.viewID] = view;
    }

    internal void Forget(NetView view)
    {
        if (view.viewID != 0 && _views.TryGetValue(view.viewID, out var known) && known == view) _views.Remove(view.viewID);
    }

    private void OnObjectCreated(NetObjectInfo info)
    {
        if (FindView(info.ViewId) != null) return;
        if (Host.Resources.Template(info.ResourcePath) == null)
        {
            Stats.Drop(DropReasons.UnknownTemplate);
            LogDrop($"object {info.ViewId} of actor {info.CreatorActor}: no template at '{info.ResourcePath}'");
            return;
        }
        Spawn(info);
    }

    private void OnObjectDestroyed(int viewId, int byActor)
    {
        if (FindView(viewId) is { } view) SceneObject.Destroy(view.SceneObject);
    }

    private void OnOwnerChanged(int viewId, int owner)
    {
        if (FindView(viewId) is not { } view) return;
        view.ownerActor = owner;
        view.Interpolator?.Clear();
        view.LastSenderTime = float.NaN;
    }

    /// <summary>Leaving the room: objects created over the network lose their ids (scene views keep theirs).</summary>
    private void ForgetRoomViews()
    {
        foreach (var (id, view) in _views.ToArray())
        {
            if (NetViewIds.IsSceneView(id)) continue;
            _views.Remove(id);
        }
    }

    private float StateInterval => 1f / Math.Max(1, Math.Min(_room?.SendRate ?? Settings.SendRate, _room?.SyncRate ?? Settings.SerializationRate));

    private void CaptureLocalStates()
    {
        if (!InRoom) return;
        var now = Host.Time.UnscaledTime;
        foreach (var view in _views.Values)
        {
            if (!view.syncTransform || !SceneObject.Exists(view) || !_room!.IsMine(view.viewID)) continue;
            // The sender's clock travels with the pose, so the copies place snapshots on one timeline.
            var extra = view.stateSource?.Count ?? 0;
            if (view.StateValues is not { } values || values.Length != 1 + extra) view.StateValues = values = new float[1 + extra];
            values[0] = now;
            view.stateSource?.Write(values.AsSpan(1));
            var t = view.Transform;
            _room!.SetState(view.viewID, new ViewState(t.Position, t.Rotation, view.StateValues));
        }
    }

    private void ApplyRemoteStates()
    {
        if (!InRoom) return;
        var now = Host.Time.UnscaledTime;
        foreach (var view in _views.Values)
        {
            if (!view.syncTransform || !SceneObject.Exists(view) || _room!.IsMine(view.viewID)) continue;
            var buffer = view.Interpolator ??= new SnapshotInterpolator();
            buffer.SendInterval = StateInterval;
            if (_room!.TryGetState(view.viewID, out var state) && state.Values is { Length: > 0 } values
                && values[0] != view.LastSenderTime && float.IsFinite(values[0]) && IsFinite(state.Position) && IsFinite(state.Rotation))
            {
                view.LastSenderTime = values[0];
                buffer.Add(values[0], state.Position, Quaternion.Normalize(state.Rotation), now);
                if (values.Length > 1) view.stateSource?.Read(values.AsSpan(1));
            }
            if (buffer.TrySample(now, out var position, out var rotation)) view.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;
}
