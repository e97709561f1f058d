// Compiles the game's code on a spare core while the menu shows, so the first level frame does not wait on the JIT.
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Hollowfield.Platform.Navigation;

namespace Hollowfield.Desktop;

/// <summary>
/// Asks the runtime to compile every method of the given assemblies on a background thread. Nothing of the game
/// runs: the methods are only made ready, so the frames that first call them (a level's first frames, its first
/// fight) skip that work. Methods the runtime cannot prepare ahead (open generics, abstract) are left for later,
/// except the navigation bake's, which a throwaway bake of a small floor runs once.
/// </summary>
internal static class Warmup
{
    private static int _started;

    /// <summary>Starts once per process; later calls do nothing.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var thread = new Thread(() => { Compile(assemblies); BakeOnce(); }) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    // A small bake runs the generic code the bake shares out to worker threads, and starts those threads, so a
    // level's own bake does not pay for either.
    private static void BakeOnce()
    {
        var input = new NavBakeInput()
            .Add(NavShape.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)))
            .Add(NavShape.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2)));
        NavGridBaker.Bake(input, new NavBakeSettings());
    }

    private static void Compile(Assembly[] assemblies)
    {
        // The physics library is the platform's to name; it is found among what the platform references.
        foreach (var name in assemblies[0].GetReferencedAssemblies())
            if (name.Name == "Jitter2")
                try { assemblies = [.. assemblies, Assembly.Load(name)]; } catch (IOException) { }
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                foreach (var method in type.GetMethods(All))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception ex) when (ex is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or InvalidOperationException) { }
                }
                foreach (var ctor in type.GetConstructors(All))
                {
                    if (ctor.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(ctor.MethodHandle); }
                    catch (Exception ex) when (ex is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or InvalidOperationException) { }
                }
            }
        }
    }
}
