/*
 * Picks an enum's random or lowest value from the array of Enum.GetValues.
 */
using Engine;

namespace Halvorn;

public static class EnumUtils
{
    public static T GetRandomEnum<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[Rand.Range(0, values.Length)];
    }

    /// <summary>
    /// GetValues sorts by unsigned value, not by declaration: with members 3 and 1 this returns 1.
    /// An enum without members throws.
    /// </summary>
    public static T GetDefaultEnum<T>() where T : struct, Enum => Enum.GetValues<T>()[0];
}
