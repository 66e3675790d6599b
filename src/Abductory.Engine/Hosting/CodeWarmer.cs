using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Abductory.Engine.Hosting;

/// <summary>
/// Compiles the game's code on a background thread while the first screens show, so the first level's build,
/// wake and first minutes of play do not stop to compile each routine the first time it runs. It only
/// compiles: no constructor, static or not, is run, and nothing of the world is touched.
/// </summary>
public sealed class CodeWarmer
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly Assembly[] assemblies;
    private volatile bool finished;

    public int Compiled { get; private set; }

    public int Refused { get; private set; }

    public double Milliseconds { get; private set; }

    public bool Finished => finished;

    private CodeWarmer(Assembly[] assemblies) => this.assemblies = assemblies;

    /// <summary>Starts compiling the assemblies' methods on a background thread of low priority.</summary>
    public static CodeWarmer Start(params Assembly[] assemblies)
    {
        var warmer = new CodeWarmer(assemblies);
        var thread = new Thread(warmer.Run)
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warmer",
        };
        thread.Start();
        return warmer;
    }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                // Open generic code has no one body to compile; its uses compile it when they come.
                if (type is null || type.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (var method in type.GetMethods(Declared))
                {
                    if (HasBody(method) && !method.ContainsGenericParameters)
                    {
                        Prepare(method.MethodHandle);
                    }
                }
                foreach (var constructor in type.GetConstructors(Declared))
                {
                    if (!constructor.IsStatic && HasBody(constructor))
                    {
                        Prepare(constructor.MethodHandle);
                    }
                }
            }
        }
        Milliseconds = clock.Elapsed.TotalMilliseconds;
        finished = true;
    }

    private static Type?[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types;
        }
    }

    private static bool HasBody(MethodBase method)
    {
        if (method.IsAbstract || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return false;
        }
        var impl = method.MethodImplementationFlags;
        return (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
    }

    private void Prepare(RuntimeMethodHandle handle)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(handle);
            Compiled++;
        }
        catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException
            or MissingMethodException or InvalidOperationException or NotSupportedException)
        {
            Refused++;
        }
    }
}
