using System.Reflection;
using System.Runtime.CompilerServices;

namespace Corvane.Platform.Hosting;

/// <summary>
/// Compiles the methods of some assemblies on background threads while the boot scene shows, so that the main loop
/// finds the code of the first scenes, the physics and the rope already compiled instead of compiling it in its frames.
/// Runs no game code: static constructors and method bodies wait for their first real call. Generic methods are left
/// to the main loop, which knows their type arguments.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts compiling on one thread, in the order given; the thread ends by itself and never keeps the process alive.</summary>
    public static Thread Start(params Assembly[] assemblies) => Start(1, assemblies).Threads[0];

    /// <summary>
    /// Starts <paramref name="workers"/> threads that share the types of the assemblies, in the order given: one thread
    /// needs about two seconds for the game and the engine, longer than the boot scene's second.
    /// </summary>
    public static Workers Start(int workers, params Assembly[] assemblies)
    {
        var run = new Workers(assemblies, Math.Max(1, workers));
        foreach (var thread in run.Threads) thread.Start();
        return run;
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
                compiled += CompileType(type);
            }
        }
        return compiled;
    }

    private static int CompileType(Type type)
    {
        int compiled = 0;
        foreach (var method in type.GetMethods(Declared)) compiled += Prepare(method);
        foreach (var constructor in type.GetConstructors(Declared)) compiled += Prepare(constructor);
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

    /// <summary>Threads taking the types one at a time, whichever asks next; they end by themselves.</summary>
    public sealed class Workers
    {
        // Listed by the first thread to ask: loading the types is work the main thread need not wait for.
        private readonly Lazy<List<Type>> types;
        private int next = -1, compiled;

        internal Workers(Assembly[] assemblies, int count)
        {
            types = new Lazy<List<Type>>(() => Compilable(assemblies), LazyThreadSafetyMode.ExecutionAndPublication);
            Threads = new Thread[count];
            for (int i = 0; i < count; i++)
                Threads[i] = new Thread(Drain) { IsBackground = true, Name = "Code warm-up " + (i + 1), Priority = ThreadPriority.BelowNormal };
        }

        public Thread[] Threads { get; }

        /// <summary>Methods and constructors compiled so far by all the threads.</summary>
        public int Compiled => Volatile.Read(ref compiled);

        private void Drain()
        {
            var list = types.Value;
            for (int i = Interlocked.Increment(ref next); i < list.Count; i = Interlocked.Increment(ref next))
                Interlocked.Add(ref compiled, CompileType(list[i]));
        }

        private static List<Type> Compilable(Assembly[] assemblies)
        {
            var list = new List<Type>();
            foreach (var assembly in assemblies)
                foreach (var type in TypesOf(assembly))
                    if (type is not null && !type.ContainsGenericParameters) list.Add(type);
            return list;
        }
    }
}
