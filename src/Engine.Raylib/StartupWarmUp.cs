using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Schoolyard.Engine.Raylib;

/// <summary>
/// Compiles, on a worker while the window opens, the framework's generic code over our own value types that the
/// first frames need. The ahead-compiled images cannot hold it (the framework is compiled apart from the game), so
/// otherwise the JIT makes it on the window's thread during the first frame. It touches neither the window nor the
/// game's state: only collections of its own, thrown away.
/// </summary>
public static class StartupWarmUp
{
    // The members the first frames call on these types; compiling every member of each would take longer than
    // the window takes to open.
    private static readonly HashSet<string> Members =
    [
        ".ctor", ".cctor", "Add", "AddIfNotPresent", "AddWithResize", "AddRange", "Clear", "Contains", "CopyTo",
        "FindItemIndex", "FindValue", "GetBucket", "GetEnumerator", "GetNewCapacity", "Grow", "Initialize",
        "MoveNext", "Dispose", "Remove", "RemoveRange", "Resize", "TryAdd", "TryGetValue", "TryInsert", "TryPeek",
        "Push", "Pop", "get_Count", "get_Current", "get_Item", "set_Item", "set_Capacity", "get_Default",
        "Equals", "GetHashCode", "UnionWith", "ExceptWith", "Sort",
    ];

    // The first frame's needs come first (the text cache, the input's sets and latches, the interface's lists), as
    // the window may be up before the warm-up is through; the 3D renderer's lists after the calls made once, below,
    // since a first scene may have nothing in the world.
    private static readonly Type[] FirstFrameTypes =
    [
        TextPainter.CacheType,
        typeof((string, float, float, uint, bool, float)),
        typeof(EqualityComparer<(string, float, float, uint, bool, float)>),
        typeof(Dictionary<GamepadAxis, float>), typeof(Dictionary<GamepadAxis, float>.Enumerator),
        typeof(HashSet<KeyboardKey>), typeof(HashSet<KeyboardKey>.Enumerator),
        typeof(HashSet<Raylib_cs.MouseButton>), typeof(HashSet<Raylib_cs.MouseButton>.Enumerator),
        typeof(HashSet<Raylib_cs.GamepadButton>), typeof(HashSet<Raylib_cs.GamepadButton>.Enumerator),
        typeof(PressLatch<KeyboardKey>), typeof(PressLatch<Raylib_cs.MouseButton>), typeof(PressLatch<Raylib_cs.GamepadButton>),
        typeof(HashSet<Key>), typeof(HashSet<Key>.Enumerator),
        typeof(HashSet<MouseButton>), typeof(HashSet<MouseButton>.Enumerator),
        typeof(HashSet<GamepadButton>), typeof(HashSet<GamepadButton>.Enumerator),
        typeof(Dictionary<string, UIElement>),
        typeof(List<UIElement>), typeof(List<(double, object)>), typeof(List<(object, double)>),
        typeof(Stack<(object, Vector2)>),
        typeof(List<(Key, KeyboardKey)>), typeof(List<(int, int)>),
        typeof(HashSet<(object, object)>), typeof(HashSet<(object, object)>.Enumerator),
    ];

    private static readonly Type[] WorldTypes =
    [
        typeof(List<Vector3>), typeof(List<ushort>),
        typeof(List<(float, float, float, float)>), typeof(List<(object, Matrix4x4, float)>), typeof(List<(object, float, int)>),
        typeof(List<Matrix4x4>), typeof(List<Mesh>),
    ];

    /// <summary>Compiles what it can; a member that cannot be compiled ahead is left to the JIT, as before.</summary>
    public static void Run()
    {
        WarmLogMessages();
        PrepareMembers(FirstFrameTypes);
        // Generic methods over our enums, which the input's first frame calls.
        _ = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        // Compiling ahead does not reach every member the JIT is later asked for (the smallest ones above all), so
        // the commonest calls are also made once, on throwaway collections.
        Exercise(Key.A);
        Exercise(MouseButton.Left);
        Exercise(GamepadButton.DPadUp);
        Exercise(KeyboardKey.A);
        Exercise(Raylib_cs.MouseButton.Left);
        Exercise(Raylib_cs.GamepadButton.RightFaceDown);
        Exercise(default(UIElement));
        Exercise((0.0, new object()));
        Exercise((Key.A, KeyboardKey.A));
        Exercise((0, 0));
        var axes = new Dictionary<GamepadAxis, float> { [default] = 0f };
        _ = axes.TryGetValue(default, out _);
        foreach (var _ in axes) { }
        axes.Clear();
        _ = new List<(Key, KeyboardKey)> { (Key.A, KeyboardKey.A) }.ToArray();
        PrepareMembers(WorldTypes);
    }

    private static void PrepareMembers(Type[] types)
    {
        foreach (var type in types)
        {
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var method in type.GetMethods(all)) Prepare(method);
            foreach (var ctor in type.GetConstructors(all)) Prepare(ctor);
        }
    }

    /// <summary>
    /// raylib's log lines reach us while the window opens, each through the binding's copy of its argument list: that
    /// generic marshalling code and its call stubs are compiled here first, on a line that reads no arguments.
    /// </summary>
    private static void WarmLogMessages()
    {
        var format = Marshal.StringToHGlobalAnsi("warm-up");
        // Larger than any platform's argument list; a format with no conversions never reads it.
        var args = Marshal.AllocHGlobal(64);
        try
        {
            for (var i = 0; i < 64; i++) Marshal.WriteByte(args, i, 0);
            _ = Logging.GetLogMessage(format, args);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or MarshalDirectiveException) { }
        finally
        {
            Marshal.FreeHGlobal(args);
            Marshal.FreeHGlobal(format);
        }
    }

    private static void Exercise<T>(T value) where T : notnull
    {
        var set = new HashSet<T> { value };
        _ = set.Contains(value);
        _ = set.Count;
        foreach (var _ in set) { }
        set.Remove(value);
        set.Clear();
        var latch = new PressLatch<T>();
        latch.Sample(value);
        latch.Frame(set);
        _ = latch.PressedInFrame(value);
        var list = new List<T> { value };
        list[0] = list[0];
        _ = list.Count;
        list.RemoveRange(0, 1);
        list.Clear();
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || !Members.Contains(method.Name)) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle, method.DeclaringType!.TypeHandle.GetGenericArguments()); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException) { }
    }

    private static RuntimeTypeHandle[] GetGenericArguments(this RuntimeTypeHandle type) =>
        Type.GetTypeFromHandle(type)!.GetGenericArguments().Select(t => t.TypeHandle).ToArray();
}
