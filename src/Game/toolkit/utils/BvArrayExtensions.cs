using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>Array helpers: shuffles, removal by index, and the enabled members of an array of behaviours.</summary>
public static class BvArrayExtensions
{
    /// <summary>Shuffles the array in place (Fisher-Yates on the game's shared generator) and returns it.</summary>
    public static T[] RandomSelf<T>(this T[] array)
    {
        if (array.Length < 2) return array;
        var random = GameRandom.Shared;
        for (int i = array.Length - 1; i >= 1; i--)
        {
            int j = random.Range(0, i + 1);
            (array[i], array[j]) = (array[j], array[i]);
        }
        return array;
    }

    /// <summary>A shuffled copy; the source is unchanged.</summary>
    public static T[] Random<T>(this T[] array) => ((T[])array.Clone()).RandomSelf();

    /// <summary>A new array one shorter, without the item at <paramref name="index"/>.</summary>
    public static T[] RemoveAt<T>(this T[] array, int index)
    {
        if ((uint)index >= (uint)array.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside an array of {array.Length}");
        var result = new T[array.Length - 1];
        if (index > 0) Array.Copy(array, 0, result, 0, index);
        if (index < array.Length - 1) Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }

    /// <summary>A new array of the enabled behaviours, in order.</summary>
    public static T[] RemoveDisable<T>(this T[] array) where T : Behaviour
    {
        int count = 0;
        for (int i = 0; i < array.Length; i++) if (array[i] != null && array[i].Enabled) count++;
        var result = new T[count];
        int w = 0;
        for (int i = 0; i < array.Length; i++) if (array[i] != null && array[i].Enabled) result[w++] = array[i];
        return result;
    }
}
