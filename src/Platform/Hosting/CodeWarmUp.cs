using System.Reflection;
using System.Runtime.CompilerServices;

namespace Boltwork.Platform;

/// <summary>
/// Compiles the code of the given assemblies on background threads, once a process, so that the
/// first contact, the first wheel on the ground or the first skid mark does not stop a frame to
/// compile the methods it needs. Generic code is compiled in its shared form for reference types,
/// which is what most of it runs as. The game goes on meanwhile; a method the game reaches first is
/// simply compiled there, as it would be without this. The physics library is also run once on a
/// small world of its own (<see cref="PhysicsWarmUp"/>).
/// </summary>
public static class CodeWarmUp
{
    private static int started;

    /// <summary>How many methods were compiled so far (for benchmarks and the log).</summary>
    public static int Compiled => compiled;
    private static int compiled;

    /// <summary>True once every method has had its turn.</summary>
    public static bool Done { get; private set; }

    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void Run(Assembly[] assemblies)
    {
        var methods = new List<MethodBase>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.IsInterface) continue;
                const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                methods.AddRange(type.GetMethods(all));
                methods.AddRange(type.GetConstructors(all));
            }
        }
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) };
        Parallel.Invoke(options, RunPhysics, () => Parallel.ForEach(methods, options, Prepare));
        Done = true;
    }

    /// <summary>The physics library's own collections of value types are made only by running it.</summary>
    private static void RunPhysics()
    {
        try
        {
            PhysicsWarmUp.Run();
            RunValueCollections();
        }
        catch (Exception e) { DevLog.Warning("The physics warm-up failed: " + e.Message); }
    }

    /// <summary>Collections of value types the frame loop first fills mid-drive: keys held, skid-mark starts.</summary>
    private static void RunValueCollections()
    {
        var keys = new HashSet<Key> { Key.W, Key.A };
        keys.Remove(Key.W);
        foreach (var _ in keys) { }
        var starts = new Dictionary<object, System.Numerics.Vector3>();
        for (int i = 0; i < 8; i++) starts[new object()] = default;
        foreach (var key in starts.Keys.ToArray()) if (starts.TryGetValue(key, out _)) starts.Remove(key);
    }

    private static void Prepare(MethodBase method)
    {
        try
        {
            if (method.IsAbstract) return;
            if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
            if (method is MethodInfo info && (info.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
            if (method.ContainsGenericParameters) PrepareSharedForm(method);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Interlocked.Increment(ref compiled);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            // Code that cannot be compiled ahead (constraints, special forms) is compiled when reached.
        }
    }

    /// <summary>A generic method or a method of a generic type, with every type argument a reference type (unconstrained ones only).</summary>
    private static void PrepareSharedForm(MethodBase method)
    {
        var type = method.DeclaringType!;
        var typeArgs = type.IsGenericTypeDefinition ? type.GetGenericArguments() : Type.EmptyTypes;
        var methodArgs = method is MethodInfo { IsGenericMethodDefinition: true } m ? m.GetGenericArguments() : Type.EmptyTypes;
        var all = typeArgs.Concat(methodArgs).ToArray();
        if (all.Length == 0 || all.Any(a => a.GenericParameterAttributes != GenericParameterAttributes.None || a.GetGenericParameterConstraints().Length > 0))
            throw new NotSupportedException();
        RuntimeHelpers.PrepareMethod(method.MethodHandle, all.Select(_ => typeof(object).TypeHandle).ToArray());
    }
}
