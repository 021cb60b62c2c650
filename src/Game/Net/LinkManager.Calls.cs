using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Net;

public sealed partial class LinkManager
{
    /// <summary>Dropped calls after this many are counted without a log line each, so a hostile peer cannot flood the log.</summary>
    public const int MaxDropLogLines = 50;

    private int _dropLines;

    /// <summary>The actor whose call is running now (0 for a call run here, outside the room's delivery).</summary>
    public int CurrentSender { get; private set; }

    /// <summary>True while a call from the room runs: handlers then check who sent it.</summary>
    public bool InRemoteCall { get; private set; }

    /// <summary>
    /// A handler's verdict on a call it refuses (a forged or malformed claim): counted by reason and logged
    /// like any other dropped call, and nothing changes.
    /// </summary>
    public void Refuse(string reason, string detail)
    {
        Stats.Drop(reason);
        LogDrop($"a claim from actor {CurrentSender}: {detail}");
    }

    /// <summary>
    /// Whether the running call may speak for <paramref name="view"/>: a local call always, a call from the
    /// room only when its sender controls the view (its owner, or the master client for room and scene views).
    /// </summary>
    public bool SenderControls(NetView view)
    {
        if (!InRemoteCall) return true;
        if (view.IsSceneView || view.ownerActor == 0) return CurrentSender == _room?.MasterActor;
        return CurrentSender == view.ownerActor;
    }

    /// <summary>
    /// Sends a call on <paramref name="view"/> to <paramref name="target"/>, or runs it here at once when this
    /// peer is not in a room (or the view is not networked). The registry must know the name with these types.
    /// </summary>
    internal void Call(NetView view, string handler, RpcTarget target, Type[] types, object?[] args)
    {
        if (Registry.Find(handler, types).Count == 0)
        {
            Host.Log.Error($"No RPC handler {RpcRegistry.SignatureOf(handler, types)} is registered; the call on '{view.Name}' is not made.");
            return;
        }
        if (!InRoom || view.viewID == 0)
        {
            Stats.RpcsLocal++;
            RunLocally(view, handler, types, args);
            return;
        }
        // A null travels as an empty string; the arguments are copied only when there is one to replace.
        object[] wire = args!;
        if (Array.IndexOf(args, null) >= 0)
        {
            wire = new object[args.Length];
            for (var i = 0; i < args.Length; i++) wire[i] = args[i] ?? string.Empty;
        }
        if (_room!.Rpc(view.viewID, handler, target, wire)) Stats.Sent(handler);
        else
        {
            Stats.Drop(DropReasons.NotSent);
            LogDrop($"{handler} on view {view.viewID} was not sent (too large for the wire)");
        }
    }

    /// <summary>The offline short cut: every handler of this signature on the view's object runs now, inside the caller's frame.</summary>
    internal static void RunLocally(NetView view, string handler, Type[] types, object?[] args, RpcRegistry? registry = null)
    {
        var handlers = (registry ?? view.Host.Instances.Get<LinkManager>()?.Registry ?? RpcRegistry.Game).Find(handler, types);
        if (handlers.Count == 0)
        {
            view.Host.Log.Error($"No RPC handler {RpcRegistry.SignatureOf(handler, types)} is registered; the call on '{view.Name}' is not made.");
            return;
        }
        foreach (var component in view.SceneObject.Components.ToArray())
            foreach (var h in handlers)
                if (h.DeclaringType.IsInstanceOfType(component) && !component.IsDestroyed) h.Invoke(component, args);
    }

    private readonly Stack<List<Component>> _componentScratch = new();

    /// <summary>
    /// A call from the room: checked against the registry and the views before any handler runs. Whatever a
    /// peer sends, the worst outcome is a dropped call, a counter and a log line.
    /// </summary>
    private void OnRpcReceived(RpcCall call)
    {
        Stats.RpcsReceived++;
        CurrentSender = call.SenderActor;
        InRemoteCall = true;
        try
        {
            if (FindView(call.ViewId) is not { } view)
            {
                Drop(call, DropReasons.UnknownView, "no view of that id here");
                return;
            }
            var handlers = Registry.Find(call.Method);
            if (handlers.Count == 0)
            {
                Drop(call, DropReasons.UnknownName, "no handler of that name");
                return;
            }
            var matched = false;
            var ran = 0;
            foreach (var h in handlers)
            {
                if (!h.Accepts(call.Args)) continue;
                matched = true;
                // A handler may add or remove components, so the loop walks a copy; the copies are reused
                // (a stack, since a handler may itself cause a call to be delivered).
                var components = _componentScratch.Count > 0 ? _componentScratch.Pop() : new List<Component>();
                components.AddRange(view.SceneObject.Components);
                try
                {
                    foreach (var component in components)
                    {
                        if (!h.DeclaringType.IsInstanceOfType(component) || component.IsDestroyed) continue;
                        ran++;
                        try
                        {
                            h.Invoke(component, call.Args);
                        }
                        catch (Exception e)
                        {
                            Drop(call, DropReasons.HandlerFailed, $"{h.DeclaringType.Name}.{h.Name} failed: {e.GetType().Name}: {e.Message}");
                        }
                    }
                }
                finally
                {
                    components.Clear();
                    _componentScratch.Push(components);
                }
            }
            if (!matched) Drop(call, DropReasons.ArgumentMismatch, $"arguments ({ArgumentTypes(call.Args)}) match no handler of that name");
            else if (ran == 0) Drop(call, DropReasons.NoReceiver, $"'{view.Name}' has no component that handles it");
        }
        catch (Exception e)
        {
            Drop(call, DropReasons.HandlerFailed, $"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            InRemoteCall = false;
            CurrentSender = 0;
        }
    }

    private void Drop(RpcCall call, string reason, string detail)
    {
        Stats.Drop(reason);
        var name = call.Method.Length > 64 ? call.Method[..64] + "…" : call.Method;
        LogDrop($"RPC '{name}' from actor {call.SenderActor} on view {call.ViewId}: {detail}");
    }

    private void LogDrop(string text)
    {
        if (_dropLines < MaxDropLogLines) Host.Log.Warn($"Dropped {text}.");
        else if (_dropLines == MaxDropLogLines) Host.Log.Warn($"Dropped more than {MaxDropLogLines} calls; further drops are only counted (see the state dump's net section).");
        _dropLines++;
    }

    private static string ArgumentTypes(object?[] args) => string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
}
