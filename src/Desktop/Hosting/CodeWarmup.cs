using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ironyard.Engine.Services;

namespace Ironyard.Desktop.Hosting;

/// <summary>
/// A build that is not precompiled compiles each of the game's methods the first time it runs, and a
/// mission's first seconds run many for the first time (the HUD, the first shots, hits and deaths, the
/// first wave): that was the 20 to 28 ms frames early in play that later play never has. A worker
/// compiles the game's own methods while the splash and the menu are up, so play finds them ready. In
/// a precompiled (published) build this only looks the precompiled code up, which is quick.
/// </summary>
public static class CodeWarmup
{
    // Our own assemblies: the engine, the kit, the SDK stand-ins, the game, the bot and the window.
    private static readonly string[] Prefixes = ["Ironyard."];

    /// <summary>The bot's assembly: compiled ahead only when it plays (its code costs some 30 MB of peak memory otherwise wasted).</summary>
    public const string BotAssembly = "Ironyard.Autoplay";

    /// <summary>Starts the worker; it logs what it did when it is done.</summary>
    public static Task Start(ILog log, Assembly entry, bool withBot) => Task.Factory.StartNew(() =>
    {
        var watch = Stopwatch.StartNew();
        var assemblies = Assemblies(entry);
        if (!withBot)
            assemblies.RemoveAll(a => a.GetName().Name == BotAssembly);
        var (methods, failed) = CompileAll(assemblies);
        var native = BindNative(typeof(Raylib_cs.Raylib).Assembly);
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"code: {methods} methods of the game compiled ahead of play on a worker in {watch.Elapsed.TotalMilliseconds:0} ms{(failed > 0 ? $" ({failed} left to their first call)" : "")}, {native} native entry points bound"));
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>The game's assemblies: the entry one and every one of ours it references, loaded now.</summary>
    public static List<Assembly> Assemblies(Assembly entry)
    {
        var found = new List<Assembly> { entry };
        for (var i = 0; i < found.Count; i++)
        {
            foreach (var name in found[i].GetReferencedAssemblies())
            {
                if (!IsOurs(name.Name) || found.Exists(a => a.GetName().Name == name.Name))
                    continue;
                try
                {
                    found.Add(Assembly.Load(name));
                }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A missing piece shows itself where it is used; the warm-up just goes on.
                }
            }
        }
        return found;
    }

    /// <summary>An assembly's types, less any that cannot be loaded (a missing dependency of one type spoils none of the rest).</summary>
    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return Array.FindAll(ex.Types, t => t is not null)!;
        }
    }

    /// <summary>Compiles every method with a body that needs no type arguments; returns how many, and how many would not.</summary>
    public static (int Compiled, int Failed) CompileAll(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int compiled = 0, failed = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var method in type.GetMethods(All))
                    Compile(method, ref compiled, ref failed);
                foreach (var ctor in type.GetConstructors(All))
                    Compile(ctor, ref compiled, ref failed);
            }
        }
        return (compiled, failed);
    }

    /// <summary>
    /// Binds every native entry point an assembly calls (raylib's), so that the first call of one in
    /// play (the cursor shown at a mission's end, an advert's close button drawn) finds it bound and
    /// makes nothing. Returns how many were bound; one the library lacks is left to its first call.
    /// </summary>
    public static int BindNative(Assembly assembly)
    {
        const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var bound = 0;
        foreach (var type in LoadableTypes(assembly))
        {
            foreach (var method in type.GetMethods(Statics))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0)
                    continue;
                try
                {
                    System.Runtime.InteropServices.Marshal.Prelink(method);
                    bound++;
                }
                catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException or System.Runtime.InteropServices.MarshalDirectiveException or ArgumentException or BadImageFormatException)
                {
                    // Not in this build of the library: it binds (or fails) where it is first called.
                }
            }
        }
        return bound;
    }

    private static void Compile(MethodBase method, ref int compiled, ref int failed)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
            return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            compiled++;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            failed++;
        }
    }

    private static bool IsOurs(string? name)
    {
        if (name is null)
            return false;
        foreach (var prefix in Prefixes)
            if (name.StartsWith(prefix, StringComparison.Ordinal))
                return true;
        return false;
    }
}
