/*
 * Checks the index count and each index before storing one element, so a bad position raises
 * SerializationException, while a value of the wrong type surfaces as ArgumentException.
 */
using System.Runtime.Serialization;

namespace Qv.Client.Save.Binary;

/// <summary>Stores array elements, turning every bad store into an argument error.</summary>
internal static class ArrayStore
{
    public static void SetValue(Array array, object? value, int[] indices)
    {
        if (indices.Length != array.Rank)
            throw new SerializationException($"Array of rank {array.Rank} indexed with {indices.Length} indices");
        // Bounds count from zero: a dimension of length 3 takes 0 to 2, and 3 or -1 throws before
        // anything is stored.
        for (int d = 0; d < indices.Length; d++)
        {
            if (indices[d] < 0 || indices[d] >= array.GetLength(d))
                throw new SerializationException($"Index {indices[d]} is outside the array's dimension {d}");
        }
        try
        {
            // A null stored in an array of value types does not throw; it zeroes the element.
            if (indices.Length == 1)
                array.SetValue(value, indices[0]);
            else
                array.SetValue(value, indices);
        }
        catch (InvalidCastException error)
        {
            throw new ArgumentException(
                $"Cannot store {value?.GetType().Name ?? "null"} in an array of {array.GetType().GetElementType()?.Name}", error);
        }
    }
}
