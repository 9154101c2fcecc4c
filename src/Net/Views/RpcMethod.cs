using System.Collections.Concurrent;
using System.Reflection;

namespace Nettlerun.Net;

/// <summary>A remote call handler found on a component type, with its sender rule and parameters.</summary>
internal sealed class RpcMethod
{
    // One map per component type, built once: names that come off the network never grow it.
    private static readonly ConcurrentDictionary<Type, Dictionary<string, RpcMethod>> byType = new();

    private RpcMethod(MethodInfo method, RpcSender sender)
    {
        Method = method;
        Sender = sender;
        var ps = method.GetParameters();
        TakesInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetworkMessageInfo);
        Parameters = TakesInfo ? ps[..^1] : ps;
    }

    public MethodInfo Method { get; }

    public RpcSender Sender { get; }

    public ParameterInfo[] Parameters { get; }

    public bool TakesInfo { get; }

    /// <summary>The marked handler of that name on the type or its bases; null when there is none.</summary>
    public static RpcMethod? Find(Type type, string name)
        => byType.GetOrAdd(type, static t => Collect(t)).TryGetValue(name, out var m) ? m : null;

    private static Dictionary<string, RpcMethod> Collect(Type type)
    {
        var map = new Dictionary<string, RpcMethod>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attribute = m.GetCustomAttribute<NetworkRpcAttribute>(inherit: true);
                // The most derived declaration wins, as a call by name would find it.
                if (attribute is not null) map.TryAdd(m.Name, new RpcMethod(m, attribute.Sender));
            }
        }
        return map;
    }

    /// <summary>Builds the call's argument list, converting numbers where the wire type is narrower; null when they do not fit.</summary>
    public object?[]? BindArguments(object?[] args, in NetworkMessageInfo info)
    {
        if (args.Length != Parameters.Length) return null;
        var bound = new object?[Parameters.Length + (TakesInfo ? 1 : 0)];
        for (int i = 0; i < args.Length; i++)
        {
            if (!TryConvert(args[i], Parameters[i].ParameterType, out var value)) return null;
            bound[i] = value;
        }
        if (TakesInfo) bound[^1] = info;
        return bound;
    }

    private static bool TryConvert(object? arg, Type target, out object? value)
    {
        value = arg;
        if (arg is null) return !target.IsValueType || Nullable.GetUnderlyingType(target) is not null;
        if (target.IsInstanceOfType(arg)) return true;
        var t = Nullable.GetUnderlyingType(target) ?? target;
        switch (arg)
        {
            case byte or short or int when t == typeof(int): value = Convert.ToInt32(arg); return true;
            case byte or short or int when t == typeof(long): value = Convert.ToInt64(arg); return true;
            case byte or short or int when t == typeof(float): value = Convert.ToSingle(arg); return true;
            case byte or short or int or float when t == typeof(double): value = Convert.ToDouble(arg); return true;
            case long l when t == typeof(int) && l is >= int.MinValue and <= int.MaxValue: value = (int)l; return true;
            case double d when t == typeof(float): value = (float)d; return true;
            default: return false;
        }
    }
}
