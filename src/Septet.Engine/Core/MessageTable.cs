using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Septet.Engine.Core;

/// <summary>
/// Resolves named messages to methods once per (type, name) and caches a compiled call.
/// A method receives the message when it has no parameter, or one parameter the argument can be assigned to.
/// </summary>
internal static class MessageTable
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Receiver?> Cache = new();

    public static void Invoke(Component target, string message, object? argument)
    {
        var receiver = Cache.GetOrAdd((target.GetType(), message), static key => Resolve(key.Type, key.Name));
        if (receiver == null)
        {
            return;
        }

        if (receiver.ParameterType == null)
        {
            receiver.Call(target, null);
        }
        else if (argument == null ? !receiver.ParameterType.IsValueType : receiver.ParameterType.IsInstanceOfType(argument))
        {
            receiver.Call(target, argument);
        }
    }

    private static Receiver? Resolve(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                if (parameters.Length > 1)
                {
                    continue;
                }

                var parameterType = parameters.Length == 1 ? parameters[0].ParameterType : null;
                return new Receiver(parameterType, Compile(type, method, parameterType));
            }
        }

        return null;
    }

    private static Action<Component, object?> Compile(Type type, MethodInfo method, Type? parameterType)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, method.DeclaringType ?? type);
        Expression call = parameterType == null
            ? Expression.Call(instance, method)
            : Expression.Call(instance, method, Expression.Convert(argument, parameterType));
        return Expression.Lambda<Action<Component, object?>>(call, target, argument).Compile();
    }

    private sealed record Receiver(Type? ParameterType, Action<Component, object?> Call);
}
