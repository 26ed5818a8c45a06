using System.Reflection;

namespace Velkor.Networking;

/// <summary>One remote-callable method and the test of whether received arguments fit its parameters.</summary>
internal sealed class CallableMethod
{
    private readonly Type[] _argumentTypes;
    private readonly bool _takesInfo;

    public CallableMethod(MethodInfo method)
    {
        Method = method;
        var parameters = method.GetParameters();
        _takesInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(RemoteCallInfo);
        _argumentTypes = parameters.Take(parameters.Length - (_takesInfo ? 1 : 0)).Select(p => p.ParameterType).ToArray();
    }

    public MethodInfo Method { get; }

    /// <summary>The call's parameter list for these arguments, or null when they do not fit.</summary>
    public object?[]? Bind(object?[] args, RemoteCallInfo info)
    {
        if (args.Length != _argumentTypes.Length) return null;
        for (var i = 0; i < args.Length; i++)
            if (!Fits(_argumentTypes[i], args[i])) return null;
        if (!_takesInfo) return args;
        var bound = new object?[args.Length + 1];
        args.CopyTo(bound, 0);
        bound[^1] = info;
        return bound;
    }

    private static bool Fits(Type parameter, object? value) =>
        value is null
            ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null
            : parameter.IsInstanceOfType(value);
}
