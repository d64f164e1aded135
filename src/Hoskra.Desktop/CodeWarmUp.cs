using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hoskra.Desktop;

/// <summary>
/// Compiles the game's code on a spare core while the game starts. Otherwise the first time a piece
/// of play runs (the first paper, the witch's first appearance, the first zombie, the house) the
/// main thread stops for a few milliseconds to compile it. Only compiles: no type is initialised
/// and nothing runs, so it cannot change what the game does.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>Assemblies whose names start with one of these are compiled (the framework's own are precompiled already).</summary>
    private static readonly string[] Prefixes = { "Hoskra.", "Jitter2", "Microsoft.Data.Sqlite", "SQLitePCLRaw" };

    private static Thread? _thread;

    public static void StartInBackground()
    {
        var t = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        _thread = t;
        t.Start();
    }

    /// <summary>
    /// Waits (at most <paramref name="timeout"/>) for the compiling to end; at once when it never
    /// started. A run without a window plays faster than real time, so its first zombie would
    /// otherwise come while the code is still being compiled.
    /// </summary>
    public static bool WaitUntilDone(TimeSpan timeout)
    {
        var t = _thread;
        if (t == null) return true;
        // Nothing else is left to do on the main thread meanwhile, so the compiling need not yield.
        try { t.Priority = ThreadPriority.Normal; }
        catch (ThreadStateException) { return true; }
        return t.Join(timeout);
    }

    private static void Run()
    {
        // One thread: more gained nothing (about 1 s for ~5,800 methods either way).
        foreach (var asm in GameAssemblies())
        {
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types) if (type != null) Prepare(type);
        }
    }

    private static IEnumerable<Assembly> GameAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<Assembly>();
        var entry = Assembly.GetEntryAssembly() ?? typeof(CodeWarmUp).Assembly;
        todo.Push(entry);
        seen.Add(entry.GetName().Name ?? "");
        while (todo.Count > 0)
        {
            var asm = todo.Pop();
            yield return asm;
            foreach (var name in asm.GetReferencedAssemblies())
            {
                string n = name.Name ?? "";
                if (!seen.Add(n) || !Prefixes.Any(p => n.StartsWith(p, StringComparison.Ordinal))) continue;
                Assembly? loaded = null;
                try { loaded = Assembly.Load(name); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
                if (loaded != null) todo.Push(loaded);
            }
        }
    }

    private static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return;
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(all)) Prepare(m);
        foreach (var c in type.GetConstructors(all)) Prepare(c);
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        // A method the runtime cannot compile ahead of its first call is simply compiled then.
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidProgramException) { }
    }
}
