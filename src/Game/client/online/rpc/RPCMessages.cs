using VeyPlugin.Data.Json;

namespace VeyPlugin.RPC;

/// <summary>Handler of a request or push that the server sends.</summary>
public delegate void OnRPCReq(RPCReq req);

/// <summary>Answer to one of our own requests.</summary>
public delegate void OnRPCResp(RPCResp resp);

/// <summary>Marks a method taking one <see cref="RPCReq"/> as a handler for <see cref="RPCRouter.Register(string, object)"/>.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class RPCInvokeAttribute : Attribute;

/// <summary>A request ("Req", with a callback) or a push ("Push", without one).</summary>
public sealed class RPCReq : IToJson
{
    public int ID;
    /// <summary>"Module.Method".</summary>
    public string Action;
    public JObject? Param;
    public OnRPCResp? OnResp;
    /// <summary>Real seconds since start-up when it was sent.</summary>
    public float StartTime;

    public bool NeedResp => OnResp is not null;

    public RPCReq(int id, string action, JObject? param)
    {
        ID = id;
        Action = action;
        Param = param;
    }

    /// <summary>From a received message: "ID" and "A" are required (they raise when missing); "P" defaults to {}.</summary>
    public RPCReq(JObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ID = data["ID"].AsInt();
        Action = data["A"].AsString();
        Param = data["P"] as JObject ?? new JObject();
    }

    public JObject ToJson()
    {
        var msg = new JObject { ["T"] = NeedResp ? "Req" : "Push", ["ID"] = ID, ["A"] = Action };
        // Copied, so the caller's object keeps its own member name.
        if (Param is not null) msg["P"] = Param.Copy();
        return msg;
    }

    /// <summary>Answers this request (nothing for a push).</summary>
    public void Ret(string? error, JToken? ret) => OnResp?.Invoke(new RPCResp(this, error, ret, null));

    public void RetSuccess(JToken? ret) => Ret(null, ret);

    public void RetError(string error, JToken? ret = null) => Ret(error, ret);
}

/// <summary>The answer to a request, received or made by the client for a lost connection or a time-out.</summary>
public sealed class RPCResp : IToJson
{
    public RPCReq? Req;
    public string? Error;
    public JToken? Ret;
    public JObject? Extra;
    /// <summary>Made by the client (connection lost, time-out), not received.</summary>
    public bool IsNetErr;

    public bool Success => Error is null;

    public RPCResp(RPCReq? req, string? error, JToken? param, JObject? extra)
    {
        Req = req;
        Error = error;
        Ret = param;
        Extra = extra;
    }

    /// <summary>From a received "Resp": "E" counts only when it is a text, "EX" only when it is an object.</summary>
    public RPCResp(RPCReq? req, JObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Req = req;
        Error = data["E"] is JString e ? e.AsString() : null;
        Ret = data["P"];
        Extra = data["EX"] as JObject;
    }

    public JObject ToJson()
    {
        var msg = new JObject { ["T"] = "Resp" };
        if (Req is not null) msg["ID"] = Req.ID;
        if (Error is not null) msg["E"] = Error;
        if (Ret is not null && !Ret.IsNone) msg["P"] = Ret.Copy();
        if (Extra is not null) msg["EX"] = Extra.Copy();
        return msg;
    }
}
