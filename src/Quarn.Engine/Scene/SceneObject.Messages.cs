/*
 * Delivers a message to an object's behaviours by reflection: SendMessage asks Resolve for a
 * matching method once per runtime type and name, then invokes the cached result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace QuarnEngine;

public sealed partial class SceneObject
{
    /// <summary>
    /// A null value records that the type has no such method, so failed lookups are cached too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> messageTargets = new();

    /// <summary>
    /// Calls the method named <paramref name="method"/> that takes one string (or nothing) on every behaviour of
    /// this object. Returns false, with a log line, when no behaviour has such a method.
    /// </summary>
    public bool SendMessage(string method, string argument)
    {
        ArgumentNullException.ThrowIfNull(method);
        bool delivered = false;
        // Iterates a copy, since an invoked method may add components and so change the list.
        foreach (var component in components.ToArray())
        {
            if (component is not Behaviour behaviour)
                continue;
            var target = messageTargets.GetOrAdd((component.GetType(), method), static key => Resolve(key.Item1, key.Item2));
            if (target == null)
                continue;
            // Set before the call, so a receiver that throws still counts as delivered.
            delivered = true;
            try
            {
                target.Invoke(behaviour, target.GetParameters().Length == 1 ? [argument] : null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Log.Exception(e.InnerException, $"message {method} to '{Name}'");
            }
        }
        if (!delivered)
            Log.Warning($"SendMessage {method} has no receiver on '{Name}'");
        return delivered;
    }

    private static MethodInfo? Resolve(Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Searching level by level finds private methods of base classes too, and a derived
        // parameterless method wins over a base one taking a string. Stopping at Behaviour leaves
        // its empty lifecycle methods unmatched unless overridden.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var withString = t.GetMethod(method, flags | BindingFlags.DeclaredOnly, null, [typeof(string)], null);
            if (withString != null)
                return withString;
            var bare = t.GetMethod(method, flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (bare != null)
                return bare;
        }
        return null;
    }
}
