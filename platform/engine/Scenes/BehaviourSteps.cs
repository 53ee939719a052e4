using System.Collections.Concurrent;
using System.Reflection;

namespace Coachline.Engine;

/// <summary>Which per-step callbacks a behaviour type has of its own (overrides of the empty ones); worked out once per type.</summary>
internal static class BehaviourSteps
{
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool Physics)> Known = new();

    public static (bool Frame, bool Physics) Of(Type type) => Known.GetOrAdd(type, t => (Overrides(t, nameof(Behaviour.OnFrame)), Overrides(t, nameof(Behaviour.OnPhysicsStep))));

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
