/*
 * Delivers a message, given as a method name, to a component without paying for reflection on each
 * call. Invoke looks up the Receiver for the target's runtime type; on the first request Resolve
 * searches the class hierarchy and Bind wraps the method it finds in a delegate of one common
 * shape. Invoke then checks the argument against the receiver's parameter type before calling. A
 * message with no fitting method or argument is dropped silently.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Septet.Engine.Core;

/// <summary>
/// Resolves named messages to methods once per (type, name) and caches a typed delegate to the method.
/// A method receives the message when it has no parameter, or one parameter the argument can be assigned to.
/// </summary>
internal static class MessageTable
{
    /// <summary>
    /// Null is cached too, so a type without the method is searched just once and not on each send.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), Receiver?> Cache = new();

    public static void Invoke(Component target, string message, object? argument)
    {
        var receiver = Cache.GetOrAdd((target.GetType(), message), static key => Resolve(key.Type, key.Name));
        if (receiver == null)
        {
            return;
        }

        // A method without a parameter is called whatever the argument, which is dropped. A null
        // argument reaches reference-type parameters only: a method taking a string gets it, one
        // taking an int is skipped.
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
        // Walks from the most derived type upwards, so a derived declaration wins. Each level is
        // read with DeclaredOnly because reflection on a derived type does not return private
        // methods of its bases.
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
                // Such types cannot serve as the generic arguments Bind needs, nor can their
                // values travel as object.
                if (parameterType is { IsByRef: true } or { IsPointer: true } or { IsByRefLike: true }
                    || method.ReturnType is { IsByRef: true } or { IsPointer: true } or { IsByRefLike: true })
                {
                    continue;
                }

                return new Receiver(parameterType, Bind(type, method, parameterType));
            }
        }

        return null;
    }

    // Typed delegates through generic helpers rather than compiled expressions: no expression compiler or
    // dynamic code is loaded for the few dozen messages a game sends.
    private static Action<Component, object?> Bind(Type type, MethodInfo method, Type? parameterType)
    {
        var owner = method.DeclaringType ?? type;
        var returns = method.ReturnType == typeof(void) ? null : method.ReturnType;
        // Void cannot be a generic argument, so null stands for it and picks a helper without
        // TResult. For example, a method on Door taking a float and returning bool becomes
        // CallWithReturning<Door, float, bool>.
        var (helper, arguments) = (parameterType, returns) switch
        {
            (null, null) => (nameof(Call), new[] { owner }),
            (null, { } r) => (nameof(CallReturning), new[] { owner, r }),
            ({ } p, null) => (nameof(CallWith), new[] { owner, p }),
            ({ } p, { } r) => (nameof(CallWithReturning), new[] { owner, p, r }),
        };

        var bind = typeof(MessageTable).GetMethod(helper, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(arguments);
        // Reflection invokes the helper once; the delegate it returns is what the cache keeps.
        return (Action<Component, object?>)bind.Invoke(null, [method])!;
    }

    private static Action<Component, object?> Call<T>(MethodInfo method)
    {
        // The delegate is bound to no instance: its first parameter is the target, so one delegate
        // serves all components of the type.
        var call = method.CreateDelegate<Action<T>>();
        return (target, _) => call((T)(object)target);
    }

    private static Action<Component, object?> CallReturning<T, TResult>(MethodInfo method)
    {
        var call = method.CreateDelegate<Func<T, TResult>>();
        // The result is discarded, since senders get nothing back.
        return (target, _) => call((T)(object)target);
    }

    private static Action<Component, object?> CallWith<T, TArgument>(MethodInfo method)
    {
        var call = method.CreateDelegate<Action<T, TArgument>>();
        // The cast relies on the type check in Invoke, which lets null through only for reference
        // types.
        return (target, argument) => call((T)(object)target, (TArgument)argument!);
    }

    private static Action<Component, object?> CallWithReturning<T, TArgument, TResult>(MethodInfo method)
    {
        var call = method.CreateDelegate<Func<T, TArgument, TResult>>();
        return (target, argument) => call((T)(object)target, (TArgument)argument!);
    }

    private sealed record Receiver(Type? ParameterType, Action<Component, object?> Call);
}
