using System.Collections.Concurrent;
using System.Reflection;

namespace Ravavad.Platform.Core;

/// <summary>The hooks the loop calls on components.</summary>
internal enum HookKind { Created, Enabled, Disabled, FirstFrame, Frame, PhysicsStep, LateFrame, Destroyed, TriggerEntered, TriggerLeft, BeforeCull, BeforeRender, AfterRender }

/// <summary>Which per-frame hooks a behaviour type overrides; the loop calls only those.</summary>
internal static class HookTable
{
    internal readonly record struct Kinds(bool Frame, bool Physics, bool Late);

    static readonly ConcurrentDictionary<Type, Kinds> cache = new();

    public static Kinds For(Type type) => cache.GetOrAdd(type, static t => new Kinds(
        Overrides(t, "OnFrame"), Overrides(t, "OnPhysicsStep"), Overrides(t, "OnLateFrame")));

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
