/*
 * Maps an action such as "Shop.Buy" to a handler through two nested dictionaries, module first and
 * then method, both matched by exact case. The text, pair and object forms of Register all store
 * through the same overload, so a later handler for a pair replaces the earlier one. WsClient
 * calls Get for each request or push it receives, and a null result becomes its "unsupported"
 * answer. The maps have no lock.
 */
using System.Reflection;

namespace VeyPlugin.RPC;

/// <summary>Handlers of the server's requests and pushes, by module and method.</summary>
public sealed class RPCRouter
{
    public const string ACTION_FORMAT_ERROR = "RPC action should be Module.Method";

    public readonly Dictionary<string, Dictionary<string, OnRPCReq>> rpcMap = new(StringComparer.Ordinal);

    public void Register(string action, OnRPCReq cb)
    {
        // Null becomes "", which splits into one part and throws below, as does "A.B.C" with
        // three.
        var parts = (action ?? "").Split('.');
        if (parts.Length != 2) throw new ArgumentException(ACTION_FORMAT_ERROR, nameof(action));
        Register(parts[0], parts[1], cb);
    }

    public void Register(string module, string method, OnRPCReq cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        if (!rpcMap.TryGetValue(module, out var methods)) rpcMap[module] = methods = new(StringComparer.Ordinal);
        methods[method] = cb;
    }

    /// <summary>Registers every instance method of <paramref name="obj"/> marked <see cref="RPCInvokeAttribute"/> that takes one request.</summary>
    public void Register(string module, object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in obj.GetType().GetMethods(flags))
        {
            // Marked methods of another shape are skipped silently here and below, not reported.
            if (m.GetCustomAttribute<RPCInvokeAttribute>() is null || m.ReturnType != typeof(void)) continue;
            var ps = m.GetParameters();
            if (ps.Length != 1 || ps[0].ParameterType != typeof(RPCReq)) continue;
            Register(module, m.Name, (OnRPCReq)Delegate.CreateDelegate(typeof(OnRPCReq), obj, m));
        }
    }

    public OnRPCReq? Get(string action)
    {
        var parts = (action ?? "").Split('.');
        // Unlike Register, a malformed action returns null, because this text comes from the
        // server.
        if (parts.Length != 2) return null;
        return rpcMap.TryGetValue(parts[0], out var methods) && methods.TryGetValue(parts[1], out var cb) ? cb : null;
    }

    public void Remove(string module) => rpcMap.Remove(module);

    public void Remove(string module, string method)
    {
        if (rpcMap.TryGetValue(module, out var methods)) methods.Remove(method);
    }

    public void RemoveAll() => rpcMap.Clear();
}
