using System.Reflection;
using System.Runtime.CompilerServices;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Reads the game's state by name for script checks: components and their fields and properties, public
/// or not, and the statics the game keeps, along <c>member.member</c> chains. Only reads; nothing is set
/// or called apart from property getters. Every miss names the nearest names that do exist.
/// </summary>
internal static class ScriptMembers
{
    private const int NearestListed = 3;

    /// <summary>Names that stand for an object's own parts rather than one of its components.</summary>
    public const string TransformName = nameof(Transform);
    public const string ObjectName = nameof(SceneObject);

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Lazy<List<Type>> KnownComponentTypes = new(FindComponentTypes);
    private static readonly Lazy<List<Type>> KnownStaticTypes = new(FindStaticTypes);

    /// <summary>
    /// The component type a script names: a component class of the game, the engine or a loaded test
    /// fixture (base classes too), or Transform / SceneObject. Null with the nearest names when unknown.
    /// </summary>
    public static Type? FindComponentType(string name, out string problem)
    {
        problem = string.Empty;
        if (name == TransformName)
        {
            return typeof(Transform);
        }

        if (name == ObjectName)
        {
            return typeof(SceneObject);
        }

        var type = ByName(KnownComponentTypes.Value, name);
        if (type is null)
        {
            var names = new List<string> { TransformName, ObjectName };
            foreach (var t in KnownComponentTypes.Value)
            {
                names.Add(t.Name);
            }

            problem = $"no component type '{name}'; nearest: {string.Join(", ", ScriptNames.Nearest(name, names, NearestListed))}";
        }

        return type;
    }

    /// <summary>A type of the game that keeps statics, by its name or full name; null with the nearest names.</summary>
    public static Type? FindStaticType(string name, out string problem)
    {
        problem = string.Empty;
        var type = ByName(KnownStaticTypes.Value, name);
        if (type is null)
        {
            var names = new List<string>();
            foreach (var t in KnownStaticTypes.Value)
            {
                names.Add(t.Name);
            }

            problem = $"no type '{name}' with statics; nearest: {string.Join(", ", ScriptNames.Nearest(name, names, NearestListed))}";
        }

        return type;
    }

    /// <summary>What an object carries under a component type's name: its first such component, or its transform or itself.</summary>
    public static object? ComponentOf(SceneObject obj, Type type)
    {
        if (type == typeof(Transform))
        {
            return obj.Transform;
        }

        if (type == typeof(SceneObject))
        {
            return obj;
        }

        foreach (var component in obj.Components)
        {
            if (type.IsInstanceOfType(component))
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>The names of an object's components, for a message.</summary>
    public static string ComponentNames(SceneObject obj)
    {
        var names = new List<string> { TransformName };
        foreach (var component in obj.Components)
        {
            names.Add(component.GetType().Name);
        }

        return string.Join(", ", names);
    }

    /// <summary>
    /// Follows a chain of member names from a value (or from a type's statics when <paramref name="target"/>
    /// is null and <paramref name="isStatic"/> is set). Returns false with the reason when a member is missing,
    /// a value on the way is null, or a getter throws.
    /// </summary>
    public static bool TryRead(object? target, Type type, IReadOnlyList<string> chain, bool isStatic, out object? value, out string problem)
    {
        value = target;
        var described = type.Name;
        for (var i = 0; i < chain.Count; i++)
        {
            var first = i == 0 && isStatic;
            var lookIn = first ? type : value!.GetType();
            var member = FindMember(lookIn, chain[i], first);
            if (member is null)
            {
                problem = $"{described} has no member '{chain[i]}'; nearest: {string.Join(", ", Nearest(lookIn, chain[i], first))}";
                return false;
            }

            try
            {
                value = member is FieldInfo field ? field.GetValue(first ? null : value) : ((PropertyInfo)member).GetValue(first ? null : value);
            }
            catch (TargetInvocationException e)
            {
                problem = $"reading {described}.{member.Name} threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}";
                return false;
            }

            described += "." + member.Name;
            if (value is null && i + 1 < chain.Count)
            {
                problem = $"{described} is null";
                return false;
            }
        }

        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// Checks a chain against declared types before the game runs: false with the reason only when a member
    /// surely is missing (the type on the way is sealed or a value type, so no other type can stand there).
    /// </summary>
    public static bool CheckChain(Type type, IReadOnlyList<string> chain, bool isStatic, out string problem)
    {
        var described = type.Name;
        for (var i = 0; i < chain.Count; i++)
        {
            var first = i == 0 && isStatic;
            var member = FindMember(type, chain[i], first);
            if (member is null)
            {
                if (first || type.IsValueType || type.IsSealed)
                {
                    problem = $"{described} has no member '{chain[i]}'; nearest: {string.Join(", ", Nearest(type, chain[i], first))}";
                    return false;
                }

                break;
            }

            described += "." + member.Name;
            type = member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;
        }

        problem = string.Empty;
        return true;
    }

    /// <summary>The public fields and properties of a value's type, as <c>dump object</c> lists them.</summary>
    public static List<MemberInfo> PublicMembers(Type type)
    {
        // The type's own members first, then each base class's.
        var members = new List<MemberInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            // Fields (what the component keeps) before properties (what it works out).
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            members.AddRange(t.GetFields(flags));
            foreach (var property in t.GetProperties(flags))
            {
                if (property.GetMethod is not null && !IsIndexer(property))
                {
                    members.Add(property);
                }
            }
        }

        return members;
    }

    /// <summary>Reads a field or property; the exception's name when a getter throws.</summary>
    public static object? ReadMember(MemberInfo member, object target, out string? threw)
    {
        threw = null;
        try
        {
            return member is FieldInfo field ? field.GetValue(target) : ((PropertyInfo)member).GetValue(target);
        }
        catch (TargetInvocationException e)
        {
            threw = e.InnerException?.GetType().Name ?? nameof(TargetInvocationException);
            return null;
        }
    }

    private static MemberInfo? FindMember(Type type, string name, bool isStatic)
    {
        MemberInfo? caseless = null;
        var caselessCount = 0;
        foreach (var member in Readable(type, isStatic))
        {
            if (member.Name == name)
            {
                return member;
            }

            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                caseless = member;
                caselessCount++;
            }
        }

        // "x" for a vector's X: a different case is fine as long as it names only one member.
        return caselessCount == 1 ? caseless : null;
    }

    private static List<string> Nearest(Type type, string name, bool isStatic)
    {
        var names = new List<string>();
        foreach (var member in Readable(type, isStatic))
        {
            names.Add(member.Name);
        }

        return names.Count == 0 ? new List<string> { "(it has no fields or properties)" } : ScriptNames.Nearest(name, names, NearestListed);
    }

    private static IEnumerable<MemberInfo> Readable(Type type, bool isStatic)
    {
        var flags = Declared | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var field in t.GetFields(flags))
            {
                if (!field.IsDefined(typeof(CompilerGeneratedAttribute)))
                {
                    yield return field;
                }
            }

            foreach (var property in t.GetProperties(flags))
            {
                if (property.GetMethod is not null && !IsIndexer(property))
                {
                    yield return property;
                }
            }
        }
    }

    private static bool IsIndexer(MemberInfo member) => member is PropertyInfo p && p.GetIndexParameters().Length > 0;

    private static Type? ByName(List<Type> types, string name)
    {
        Type? caseless = null;
        var caselessCount = 0;
        foreach (var type in types)
        {
            if (type.Name == name || type.FullName == name)
            {
                return type;
            }

            if (string.Equals(type.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                caseless = type;
                caselessCount++;
            }
        }

        return caselessCount == 1 ? caseless : null;
    }

    // The game's and the engine's, first, then any loaded assembly built on the engine (test fixtures).
    private static List<Assembly> GameAssemblies()
    {
        var engine = typeof(Component).Assembly;
        var game = typeof(ScriptMembers).Assembly;
        var assemblies = new List<Assembly> { game, engine };
        var engineName = engine.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assemblies.Contains(assembly) || assembly.IsDynamic)
            {
                continue;
            }

            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name == engineName)
                {
                    assemblies.Add(assembly);
                    break;
                }
            }
        }

        return assemblies;
    }

    private static List<Type> FindComponentTypes()
    {
        var types = new List<Type>();
        foreach (var assembly in GameAssemblies())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (typeof(Component).IsAssignableFrom(type) && !type.IsDefined(typeof(CompilerGeneratedAttribute)))
                {
                    types.Add(type);
                }
            }
        }

        return types;
    }

    private static List<Type> FindStaticTypes()
    {
        var types = new List<Type>();
        foreach (var assembly in GameAssemblies())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (!type.IsDefined(typeof(CompilerGeneratedAttribute)) && !type.IsGenericTypeDefinition && !type.IsEnum
                    && Readable(type, isStatic: true).Any())
                {
                    types.Add(type);
                }
            }
        }

        return types;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return Array.FindAll(e.Types, t => t is not null)!;
        }
    }
}
