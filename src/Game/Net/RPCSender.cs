using Islefall.Game.Services;

namespace Islefall.Game.Net;

/// <summary>
/// The one way a state change travels: outside a room the handler runs at once, here, whatever the target;
/// in a room the call goes out under the handler's name and runs on every peer of the target. Call sites pass
/// <c>nameof(Handler)</c> of a method that carries <see cref="RPCAttribute"/>, with its arguments in order.
/// </summary>
public static class RPCSender
{
    public static void CallRPC(NetView? view, string handler, RpcTarget target) =>
        Call(view, handler, target, Type.EmptyTypes, []);

    public static void CallRPC<T1>(NetView? view, string handler, RpcTarget target, T1 a1) =>
        Call(view, handler, target, Types<T1>.List, [a1]);

    public static void CallRPC<T1, T2>(NetView? view, string handler, RpcTarget target, T1 a1, T2 a2) =>
        Call(view, handler, target, Types<T1, T2>.List, [a1, a2]);

    public static void CallRPC<T1, T2, T3>(NetView? view, string handler, RpcTarget target, T1 a1, T2 a2, T3 a3) =>
        Call(view, handler, target, Types<T1, T2, T3>.List, [a1, a2, a3]);

    public static void CallRPC<T1, T2, T3, T4>(NetView? view, string handler, RpcTarget target, T1 a1, T2 a2, T3 a3, T4 a4) =>
        Call(view, handler, target, Types<T1, T2, T3, T4>.List, [a1, a2, a3, a4]);

    public static void CallRPC<T1, T2, T3, T4, T5>(NetView? view, string handler, RpcTarget target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) =>
        Call(view, handler, target, Types<T1, T2, T3, T4, T5>.List, [a1, a2, a3, a4, a5]);

    public static void CallRPC<T1, T2, T3, T4, T5, T6>(NetView? view, string handler, RpcTarget target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) =>
        Call(view, handler, target, Types<T1, T2, T3, T4, T5, T6>.List, [a1, a2, a3, a4, a5, a6]);

    private static void Call(NetView? view, string handler, RpcTarget target, Type[] types, object?[] args)
    {
        // A missing view is a missing object: the step is skipped.
        if (view == null || view.IsDestroyed) return;
        var link = view.Host.Instances.Get<LinkManager>();
        if (link != null) link.Call(view, handler, target, types, args);
        else LinkManager.RunLocally(view, handler, types, args);
    }

    private static class Types<T1> { public static readonly Type[] List = [typeof(T1)]; }
    private static class Types<T1, T2> { public static readonly Type[] List = [typeof(T1), typeof(T2)]; }
    private static class Types<T1, T2, T3> { public static readonly Type[] List = [typeof(T1), typeof(T2), typeof(T3)]; }
    private static class Types<T1, T2, T3, T4> { public static readonly Type[] List = [typeof(T1), typeof(T2), typeof(T3), typeof(T4)]; }
    private static class Types<T1, T2, T3, T4, T5> { public static readonly Type[] List = [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5)]; }
    private static class Types<T1, T2, T3, T4, T5, T6> { public static readonly Type[] List = [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6)]; }
}
