/*
 * Reflects over a component type on first request and caches the result, so constructing further
 * components of that type costs only a lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Blastyard.Engine.Core;

/// <summary>Which per-frame call-ins a component type overrides and what the renderer reads of it, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public RenderRole RenderRole { get; private init; }

    /// <summary>
    /// Racing threads may each build an entry, but one is stored and all get it.
    /// </summary>
    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, static type => new ComponentTypeInfo
    {
        HasUpdate = Overrides(type, "Update"),
        HasFixedUpdate = Overrides(type, "FixedUpdate"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
        RenderRole = RoleOf(type),
    });

    /// <summary>
    /// Subclasses of MeshRenderer count too; the other roles need the exact type, so a class
    /// derived from Light gets None.
    /// </summary>
    private static RenderRole RoleOf(Type type) =>
        typeof(Rendering.MeshRenderer).IsAssignableFrom(type) ? RenderRole.Mesh
        : type == typeof(Rendering.Particles.ParticleSystem) ? RenderRole.Particles
        : type == typeof(Rendering.Light) ? RenderRole.Light
        : type == typeof(Rendering.Camera) ? RenderRole.Camera
        : RenderRole.None;

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method that hides Update with "new" has its own base definition and gives false; an
        // override inherited from an intermediate class gives true.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
