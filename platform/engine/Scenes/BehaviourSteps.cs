using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Coachline.Engine;

/// <summary>Which per-step callbacks a behaviour type has of its own (overrides of the empty ones); worked out once per type.</summary>
internal static class BehaviourSteps
{
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool Physics)> Known = new();

    // The annotation (Behaviour's own) tells a trimmed release that these methods are looked up.
    public static (bool Frame, bool Physics) Of([DynamicallyAccessedMembers(Behaviour.BehaviourMembers)] Type type)
    {
        if (Known.TryGetValue(type, out var steps)) return steps;
        steps = (Overrides(type, nameof(Behaviour.OnFrame)), Overrides(type, nameof(Behaviour.OnPhysicsStep)));
        Known.TryAdd(type, steps);
        return steps;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Behaviour.BehaviourMembers)] Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
