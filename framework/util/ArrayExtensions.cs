/*
 * Tests an array for null or zero length, even through a null reference.
 */
namespace Velnix;

public static class ArrayExtensions
{
    public static bool IsNullOrEmpty<T>(this T[]? array) => array == null || array.Length == 0;
}
