using System.Numerics;

namespace Kiln;

/// <summary>
/// Snapshots of small lists into reused arrays, for walks whose hooks may edit the list. The arrays are
/// kept per thread and never given back to the runtime: the shared array pool empties itself when a full
/// collection runs, which other threads can cause at any moment, and the next frame would allocate.
/// </summary>
internal static class ArrayPoolHelper
{
    static class Store<T>
    {
        // Per thread on purpose: scratch arrays handed back cleared, holding no game's state between uses.
        [ThreadStatic] public static List<T[]>? Free;
    }

    public static T[] ToArrayPooled<T>(this IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var array = Rent<T>(count);
        for (int i = 0; i < count; i++) array[i] = list[i];
        return array;
    }

    static T[] Rent<T>(int minLength)
    {
        var free = Store<T>.Free ??= new List<T[]>();
        for (int i = free.Count - 1; i >= 0; i--)
        {
            var a = free[i];
            if (a.Length < minLength) continue;
            free.RemoveAt(i);
            return a;
        }
        return new T[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, minLength)))];
    }

    public static void Return<T>(T[] array)
    {
        Array.Clear(array);
        (Store<T>.Free ??= new List<T[]>()).Add(array);
    }
}
