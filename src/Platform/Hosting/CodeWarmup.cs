using System.Reflection;
using System.Runtime.CompilerServices;

namespace Corvane.Platform.Hosting;

/// <summary>
/// Compiles the methods of some assemblies on a background thread while the splash shows, so that the main loop
/// finds the code of the first scenes, the physics and the rope already compiled instead of compiling it in its frames.
/// Runs no game code: static constructors and method bodies wait for their first real call. Generic methods are left
/// to the main loop, which knows their type arguments.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts compiling, in the order given; the thread ends by itself and never keeps the process alive.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Compile(assemblies)) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every non-generic method and constructor with a body; returns how many were compiled.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        int compiled = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type is null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) compiled += Prepare(method);
                foreach (var constructor in type.GetConstructors(Declared)) compiled += Prepare(constructor);
            }
        }
        return compiled;
    }

    private static Type?[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types; }
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        var implementation = method.MethodImplementationFlags;
        if ((implementation & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException or NotSupportedException or InvalidOperationException)
        {
            // A method the runtime cannot compile ahead (an unusual signature): its first call compiles it.
            return 0;
        }
    }
}
