/*
 * Creates objects by runtime type and calls methods by name, caching the reflection results in
 * concurrent dictionaries. Create builds a delegate on the first request for a type and reuses it
 * later. Send runs the named method on an object's live behaviours, then optionally descends
 * through its child transforms.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Varn.Engine;

/// <summary>Creates components and plain serializable objects by type through cached constructors.</summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, Func<object>> Constructors = new();

    public static object Create(Type type) => Constructors.GetOrAdd(type, Compile)();

    private static Func<object> Compile(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // With no parameterless constructor, the object comes back with zeroed fields and no field
        // initializers run; a struct that declares none takes this path.
        if (ctor is null)
        {
            if (type.IsValueType)
            {
                return () => RuntimeHelpers.GetUninitializedObject(type);
            }

            return () => RuntimeHelpers.GetUninitializedObject(type);
        }

        // The conversion to object boxes structs, so one delegate type serves them and classes.
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    }
}

/// <summary>Calls a parameterless method by name on the behaviours of an object.</summary>
internal static class Messaging
{
    /// <summary>
    /// Misses are cached as null, so a type lacking the method is searched once.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static void Send(GameObject go, string methodName, object? argument, bool children)
    {
        // Iterates over a snapshot, because a called method may add or remove components.
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is not Behaviour b || c.IsDestroyed)
            {
                continue;
            }

            var method = Methods.GetOrAdd((c.GetType(), methodName), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
            if (method is null)
            {
                continue;
            }

            try
            {
                method.Invoke(b, argument is null ? null : new[] { argument });
            }
            catch (TargetInvocationException ex)
            {
                // Invoke wraps what the method throws; the inner exception is logged and the
                // remaining behaviours still run.
                Log.Exception(ex.InnerException ?? ex, b);
            }
        }

        if (children)
        {
            foreach (var child in go.Transform.ChildList.ToArray())
            {
                Send(child.GameObject, methodName, argument, true);
            }
        }
    }
}
