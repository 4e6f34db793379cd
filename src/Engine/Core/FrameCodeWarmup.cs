using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace TowerBlade.Engine.Core;

/// <summary>
/// Compiles the code a scene's first frames run before its first frame: the lifecycle steps of every
/// kind of component (start, update, late update, physics step, contacts) and, a few calls deep, the
/// game's and the engine's methods they call (read off their IL), so the first frame of play does not
/// stop to compile them one by one (~90 methods and ~4-10 ms in the stress scene). A kind is queued
/// the first time a component of it is added in the process, and a worker thread compiles it while
/// the scene goes on building; a scene load waits at its end for whatever is left, helping with it.
/// Nothing runs: the methods are only compiled, once per process, as the runtime would compile them at
/// their first call, so what the frames do is unchanged.
/// </summary>
internal static class FrameCodeWarmup
{
    /// <summary>How many calls deep from a lifecycle step the walk goes.</summary>
    private const int Depth = 4;

    private static readonly string[] Steps =
    [
        "Awake", "OnEnable", "Start", "Update", "LateUpdate", "FixedUpdate",
        "OnCollisionEnter", "OnTriggerEnter", "OnBecameInvisible",
    ];

    private static readonly object Gate = new();
    private static readonly HashSet<Type> SeenTypes = new();
    private static readonly Queue<Type> Pending = new();
    private static readonly ConcurrentDictionary<MethodBase, bool> SeenMethods = new();
    private static readonly Dictionary<short, OpCode> OpCodesByValue = LoadOpCodes();
    private static readonly Assembly OwnAssembly = typeof(FrameCodeWarmup).Assembly;
    private static bool _workerRunning;
    private static int _inFlight;
    private static int _prepared;

    /// <summary>Process-wide switch (on by default); the bench turns it off to measure what it saves.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Methods compiled so far in this process (for diagnostics).</summary>
    public static int PreparedCount => Volatile.Read(ref _prepared);

    /// <summary>True once <paramref name="method"/> has been compiled by the warm-up (for tests).</summary>
    internal static bool WasCompiled(MethodBase method) => SeenMethods.TryGetValue(method, out var done) && done;

    /// <summary>Queues a component kind seen for the first time; its code is compiled on a worker thread.</summary>
    public static void Queue(Type componentType)
    {
        if (!Enabled) return;
        lock (Gate)
        {
            if (!SeenTypes.Add(componentType)) return;
            Pending.Enqueue(componentType);
            if (_workerRunning) return;
            _workerRunning = true;
        }
        new Thread(Work) { IsBackground = true, Name = "frame code warm-up" }.Start();
    }

    /// <summary>Returns once every queued kind is compiled, compiling what the worker has not begun on this thread.</summary>
    public static void WaitIdle()
    {
        while (TryTake(out var type, stopWorker: false)) Compile(type);
        lock (Gate)
        {
            while (_inFlight > 0) Monitor.Wait(Gate);
        }
    }

    private static void Work()
    {
        while (TryTake(out var type, stopWorker: true)) Compile(type);
    }

    private static bool TryTake([NotNullWhen(true)] out Type? type, bool stopWorker)
    {
        lock (Gate)
        {
            if (Pending.Count == 0)
            {
                if (stopWorker) _workerRunning = false;
                type = null;
                return false;
            }
            type = Pending.Dequeue();
            _inFlight++;
            return true;
        }
    }

    private static void Compile(Type type)
    {
        try
        {
            var work = new List<(MethodBase Method, int Depth)>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                // Every method of a step's name, overloads too (a lookup by name alone would throw on them).
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (Array.IndexOf(Steps, m.Name) >= 0) work.Add((m, 0));
            }
            for (int i = 0; i < work.Count; i++)
            {
                var (method, depth) = work[i];
                if (!SeenMethods.TryAdd(method, false) || !TryPrepare(method)) continue;
                SeenMethods[method] = true;
                if (depth < Depth && IsOurs(method.DeclaringType)) AddCallees(method, depth + 1, work);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start is lost: what is not compiled here is compiled at its first call. On the
            // worker thread an exception would end the process, so none may leave.
        }
        finally
        {
            lock (Gate)
            {
                _inFlight--;
                Monitor.PulseAll(Gate);
            }
        }
    }

    /// <summary>True for the game's and the engine's own code (not the libraries', which tier up on their own).</summary>
    private static bool IsOurs(Type? type) =>
        type is not null && (type.Assembly == OwnAssembly || type.Assembly.GetName().Name?.StartsWith("TowerBlade", StringComparison.Ordinal) == true);

    /// <summary>A method worth compiling: ours, or a library generic made over one of our types (a list of our structs).</summary>
    private static bool Wanted(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.DeclaringType is not { } type || type.IsInterface) return false;
        if ((m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        if (IsOurs(type)) return true;
        if (type.IsConstructedGenericType && type.GetGenericArguments().Any(a => IsOurs(a) && a.IsValueType)) return true;
        return m.IsGenericMethod && m.GetGenericArguments().Any(a => IsOurs(a) && a.IsValueType);
    }

    private static bool TryPrepare(MethodBase m)
    {
        try
        {
            var typeArgs = m.DeclaringType!.IsGenericType ? m.DeclaringType.GetGenericArguments() : Type.EmptyTypes;
            var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes;
            if (typeArgs.Length + methodArgs.Length == 0) RuntimeHelpers.PrepareMethod(m.MethodHandle);
            else RuntimeHelpers.PrepareMethod(m.MethodHandle, [.. typeArgs.Concat(methodArgs).Select(t => t.TypeHandle)]);
            Interlocked.Increment(ref _prepared);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or MemberAccessException or TypeInitializationException)
        {
            // A method the runtime cannot prepare this way is simply compiled at its first call.
            return false;
        }
    }

    /// <summary>Queues the methods this one calls, constructs or takes a delegate of.</summary>
    private static void AddCallees(MethodBase method, int depth, List<(MethodBase, int)> work)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { return; }
        if (il is null) return;
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;

        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            if (value == 0xFE && pos < il.Length) value = (short)(0xFE00 | il[pos++]);
            if (!OpCodesByValue.TryGetValue(value, out var op)) return;
            if (op.OperandType == OperandType.InlineMethod && pos + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, pos);
                MethodBase? callee = null;
                try { callee = module.ResolveMethod(token, typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or IOException) { }
                if (callee is not null && Wanted(callee))
                {
                    work.Add((callee, depth));
                    // A routine's body runs through its state machine's MoveNext, not a call.
                    if (op == OpCodes.Newobj && callee.DeclaringType is { } made && typeof(System.Collections.IEnumerator).IsAssignableFrom(made)
                        && made.GetMethod("MoveNext", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) is { } next)
                        work.Add((next, depth));
                }
            }
            pos += OperandSize(op, il, pos);
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int pos) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => pos + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, pos) : il.Length,
        _ => 4,
    };

    private static Dictionary<short, OpCode> LoadOpCodes()
    {
        var map = new Dictionary<short, OpCode>();
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op) map[op.Value] = op;
        return map;
    }
}
