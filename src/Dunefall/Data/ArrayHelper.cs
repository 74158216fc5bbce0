namespace Dunefall.Data;

/// <summary>Small array utilities for authored lists.</summary>
public static class ArrayHelper
{
    /// <summary>Appends a new default element and returns it.</summary>
    public static T AddArrayElement<T>(ref T[]? array) where T : new() => AddArrayElement(ref array, new T());

    /// <summary>Appends <paramref name="element"/> (a missing array becomes a one-element array) and returns it.</summary>
    public static T AddArrayElement<T>(ref T[]? array, T element)
    {
        if (array is null)
        {
            array = [element];
            return element;
        }
        Array.Resize(ref array, array.Length + 1);
        array[^1] = element;
        return element;
    }

    /// <summary>Removes the element at <paramref name="index"/>, keeping the others in order; a bad index changes nothing.</summary>
    public static void DeleteArrayElement<T>(ref T[] array, int index)
    {
        if (index < 0 || index >= array.Length)
        {
            Dunefall.Engine.Log.Warning("invalid index in DeleteArrayElement: " + index);
            return;
        }
        var copy = new T[array.Length - 1];
        Array.Copy(array, 0, copy, 0, index);
        Array.Copy(array, index + 1, copy, index, array.Length - index - 1);
        array = copy;
    }
}
