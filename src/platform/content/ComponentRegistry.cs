// The table of component types content may name: only the engine's and the game's own.
using System.Reflection;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Content;

/// <summary>Maps a type name in a content file to a component type. Names are the classes' own, compared exactly.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _bases = new(StringComparer.Ordinal);
    private readonly List<Type> _assetFamilies = new();
    private readonly SortedDictionary<string, int> _layers = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _tags = new(StringComparer.Ordinal);

    /// <summary>The platform's components plus those of <paramref name="assemblies"/>.</summary>
    public static ComponentRegistry For(params Assembly[] assemblies)
    {
        var r = new ComponentRegistry();
        r.AddAssembly(typeof(Component).Assembly);
        foreach (var a in assemblies)
            if (a != typeof(Component).Assembly) r.AddAssembly(a);
        return r;
    }

    /// <summary>Every component type name content may use.</summary>
    public IEnumerable<string> Names => _types.Keys;

    /// <summary>Asset types of the covered assemblies that declare their own family with <see cref="AssetFamilyAttribute"/>.</summary>
    public IReadOnlyList<Type> AssetFamilies => _assetFamilies;

    /// <summary>Layer names content may write, from the covered assemblies' <see cref="ContentLayerAttribute"/> constants.</summary>
    public IReadOnlyDictionary<string, int> Layers => _layers;

    /// <summary>Tags content may give objects, from the covered assemblies' <see cref="ContentTagAttribute"/> constants.</summary>
    public IReadOnlySet<string> Tags => _tags;

    /// <summary>A new instance of the game's set-up found among the assemblies, or null when they hold none.</summary>
    public App.IGameSetup? GameSetup => _gameSetup == null ? null : (App.IGameSetup)Activator.CreateInstance(_gameSetup)!;

    private Type? _gameSetup;

    /// <summary>The game set-up of <paramref name="assemblies"/>, found without building a registry: the command line is
    /// read against it before any content loads. Null when they hold none.</summary>
    public static App.IGameSetup? FindGameSetup(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies)
            foreach (var t in a.GetTypes())
                if (typeof(App.IGameSetup).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
                    return (App.IGameSetup)Activator.CreateInstance(t)!;
        return null;
    }

    /// <summary>Adds the component types (and asset families, and a game set-up) of <paramref name="assembly"/>.</summary>
    public void AddAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (t.GetCustomAttribute<AssetFamilyAttribute>() != null && !_assetFamilies.Contains(t)) _assetFamilies.Add(t);
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsLiteral) continue;
                if (f.GetCustomAttribute<ContentLayerAttribute>() is { } layer && f.GetRawConstantValue() is int number) AddLayer(layer.Name, number, f);
                if (f.GetCustomAttribute<ContentTagAttribute>() != null && f.GetRawConstantValue() is string tag) _tags.Add(tag);
            }
            if (t.IsAbstract && !t.IsGenericTypeDefinition && t.IsSubclassOf(typeof(Component))) _bases[t.Name] = t;
            if (t.IsAbstract || t.IsGenericTypeDefinition || t.GetConstructor(Type.EmptyTypes) == null) continue;
            if (t.IsSubclassOf(typeof(Component))) Add(t);
            else if (typeof(App.IGameSetup).IsAssignableFrom(t)) SetGameSetup(t);
        }
    }

    private void SetGameSetup(Type t)
    {
        if (_gameSetup != null && _gameSetup != t)
            throw new InvalidOperationException($"two game set-ups: {_gameSetup.FullName} and {t.FullName}");
        _gameSetup = t;
    }

    private void AddLayer(string name, int number, FieldInfo f)
    {
        if (number is < 0 or > 31) throw new InvalidOperationException($"layer \"{name}\" ({f.DeclaringType?.Name}.{f.Name}) is {number}, not 0 to 31");
        if (_layers.TryGetValue(name, out int other) && other != number)
            throw new InvalidOperationException($"layer \"{name}\" is both {other} and {number}");
        _layers[name] = number;
    }

    /// <summary>Adds one component type; two types of one name are refused.</summary>
    public void Add(Type type)
    {
        if (_types.TryGetValue(type.Name, out var existing) && existing != type)
            throw new InvalidOperationException($"two component types are named {type.Name}: {existing.FullName} and {type.FullName}");
        _types[type.Name] = type;
    }

    /// <summary>The component type content calls <paramref name="name"/>, or null.</summary>
    public Type? Find(string name) => _types.GetValueOrDefault(name);

    /// <summary>A component type or an abstract kind of component (an override of "WeaponBase" reaches any gun), or null.</summary>
    public Type? FindKind(string name) => _types.GetValueOrDefault(name) ?? _bases.GetValueOrDefault(name);

    /// <summary>Fields content may set on a type: public instance fields and non-public ones marked [ContentSet].</summary>
    public static FieldInfo? ContentField(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f == null) continue;
            if (f.IsInitOnly || f.IsLiteral) return null;
            if (f.IsPublic || f.GetCustomAttribute<ContentSetAttribute>() != null) return f;
            return null;
        }
        return null;
    }
}
