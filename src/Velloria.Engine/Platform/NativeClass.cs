using System.Reflection;

namespace Velloria.Engine.Platform;

/// <summary>An opened platform class: its static fields and static methods, reached by name.</summary>
public sealed class NativeClass
{
    private readonly Type _type;

    internal NativeClass(string name, Type type)
    {
        Name = name;
        _type = type;
    }

    public string Name { get; }

    /// <summary>The value of the static field <paramref name="field"/>.</summary>
    public T? GetStatic<T>(string field)
    {
        var info = _type.GetField(field, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                   ?? throw new NativeBridgeException("No static field \"" + field + "\" in " + Name);
        return (T?)info.GetValue(null);
    }

    /// <summary>Calls the static method <paramref name="method"/> with these arguments, for its result.</summary>
    public T? CallStatic<T>(string method, params object?[] args) => (T?)Invoke(method, args);

    /// <summary>Calls the static method <paramref name="method"/> with these arguments.</summary>
    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    private object? Invoke(string method, object?[] args)
    {
        var info = _type.GetMethods(BindingFlags.Public | BindingFlags.Static)
                       .FirstOrDefault(m => m.Name == method && Accepts(m.GetParameters(), args))
                   ?? throw new NativeBridgeException("No static method \"" + method + "\" taking " + args.Length + " arguments in " + Name);
        try
        {
            return info.Invoke(null, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new NativeBridgeException(Name + "." + method + " failed: " + e.InnerException.Message, e.InnerException);
        }
    }

    private static bool Accepts(ParameterInfo[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length) return false;
        for (var i = 0; i < args.Length; i++)
        {
            var wanted = parameters[i].ParameterType;
            if (args[i] is null ? wanted.IsValueType : !wanted.IsInstanceOfType(args[i])) return false;
        }
        return true;
    }
}
