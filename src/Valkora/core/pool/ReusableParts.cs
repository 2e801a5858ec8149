/*
 * Gives a component type a set of compiled delegates, so pool code can clear, stop, play and
 * adjust a drawing part through the Behaviour base class alone. For looks the type up in a shared
 * dictionary; on a miss Bind finds the role by walking the base classes, then Call and Setter
 * compile an expression for each member the type has. A type without a role is cached as well, as
 * a Binding whose delegates are all null.
 */
using System.Linq.Expressions;
using System.Reflection;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// How a pooled object switches the drawing parts it carries: sprite and mesh renderers, trails and particle
/// systems. The parts are engine components found by type; their few calls are bound once per type.
/// </summary>
internal static class ReusableParts
{
    public enum Role { None, MeshRenderer, TrailRenderer, Particle, ParticleRenderer }

    internal sealed class Binding
    {
        public Role Role;
        /// <summary>
        /// Null when the type has no such member, so a caller checks each delegate before invoking
        /// it.
        /// </summary>
        public Action<Behaviour>? Clear;
        public Action<Behaviour>? Stop;
        public Action<Behaviour>? Play;
        public Action<Behaviour, float>? SetTime;
        public Action<Behaviour, bool>? SetEmission;
    }

    private static readonly Dictionary<Type, Binding> s_bindings = new();

    public static Binding For(Type type)
    {
        // Held through the binding too, so threads asking at once for a new type compile it once
        // and never write the dictionary together.
        lock (s_bindings)
        {
            if (s_bindings.TryGetValue(type, out var b)) return b;
            b = Bind(type);
            s_bindings[type] = b;
            return b;
        }
    }

    private static Role RoleOf(Type type)
    {
        // Goes from the type upwards, so a subclass of TrailRenderer still gets that role; the
        // nearest matching name wins.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            switch (t.Name)
            {
                case "TrailRenderer": return Role.TrailRenderer;
                case "ParticleSystemRenderer": return Role.ParticleRenderer;
                case "ParticleSystem": return Role.Particle;
                case "SpriteRenderer":
                case "MeshRenderer":
                    return Role.MeshRenderer;
            }
        }
        return Role.None;
    }

    private static Binding Bind(Type type)
    {
        var b = new Binding { Role = RoleOf(type) };
        if (b.Role == Role.None) return b;
        b.Clear = Call(type, "Clear");
        b.Stop = Call(type, "Stop");
        b.Play = Call(type, "Play");
        b.SetTime = Setter<float>(type, "Time");
        b.SetEmission = Setter<bool>(type, "EmissionEnabled");
        return b;
    }

    // Binds a parameterless call, or one whose only parameter is a bool "with children" flag (passed true).
    private static Action<Behaviour>? Call(Type type, string name)
    {
        var p = Expression.Parameter(typeof(Behaviour), "b");
        var target = Expression.Convert(p, type);
        // The parameterless overload is preferred; the bool one is tried only when it is absent.
        var m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (m is not null) return Expression.Lambda<Action<Behaviour>>(Expression.Call(target, m), p).Compile();
        m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, [typeof(bool)]);
        if (m is not null) return Expression.Lambda<Action<Behaviour>>(Expression.Call(target, m, Expression.Constant(true)), p).Compile();
        return null;
    }

    private static Action<Behaviour, T>? Setter<T>(Type type, string name)
    {
        var prop = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        // The type must match exactly: a double Time yields null here, not a conversion.
        if (prop is null || !prop.CanWrite || prop.PropertyType != typeof(T)) return null;
        var p = Expression.Parameter(typeof(Behaviour), "b");
        var v = Expression.Parameter(typeof(T), "v");
        var assign = Expression.Assign(Expression.Property(Expression.Convert(p, type), prop), v);
        return Expression.Lambda<Action<Behaviour, T>>(assign, p, v).Compile();
    }
}
