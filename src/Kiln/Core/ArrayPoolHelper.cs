using System.Buffers;

namespace Kiln;

/// <summary>Snapshots of small lists into pooled arrays, for walks whose hooks may edit the list.</summary>
internal static class ArrayPoolHelper
{
    public static T[] ToArrayPooled<T>(this IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var array = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        for (int i = 0; i < count; i++) array[i] = list[i];
        return array;
    }

    public static void Return<T>(T[] array) => ArrayPool<T>.Shared.Return(array, clearArray: true);
}
