/*
 * Divides by 1000 until the value is below 1000, keeps about three digits, drops trailing zeros
 * and appends the suffix for the number of divisions.
 */
using System.Globalization;

namespace Halvorn;

/// <summary>The one short-number format for displayed amounts: 1.5G, 12.3M, 999B ("G" stands for thousands).</summary>
public static class CurrenciesHelper
{
    /// <summary>
    /// Indexed by the number of divisions; the largest int needs three, giving 2.15B.
    /// </summary>
    public static readonly string[] DIGITS = { "", "G", "M", "B", "T", "Qa" };

    public static string GetDigits(int index) => index >= 0 && index < DIGITS.Length ? DIGITS[index] : "";

    /// <summary>
    /// Values below 1000, negatives included, come back unshortened.
    /// </summary>
    public static string Format(int value)
    {
        var culture = CultureInfo.CurrentCulture;
        if (value < 1000) return value.ToString(culture);

        float result = value;
        int k = 0;
        while (result >= 1000f)
        {
            result /= 1000f;
            k++;
        }

        // Built on the stack so that the returned text is the only allocation.
        Span<char> buffer = stackalloc char[40];
        int length;
        // The cast cuts the fraction instead of rounding, so 999,999 shows as 999G, not 1000G.
        if (result >= 100f)
        {
            ((int)result).TryFormat(buffer, out length, default, culture);
        }
        else if (result >= 10f)
        {
            result.TryFormat(buffer, out length, "F1", culture);
            // Drops the zero and the separator: 12000 goes from "12.0" to "12".
            if (buffer[length - 1] == '0') length -= 2;
        }
        else
        {
            result.TryFormat(buffer, out length, "F2", culture);
            if (buffer[length - 1] == '0')
            {
                length -= 1;
                // 1500 stops at "1.5"; 2000 goes from "2.00" to "2".
                if (buffer[length - 1] == '0') length -= 2;
            }
        }

        var suffix = GetDigits(k);
        suffix.AsSpan().CopyTo(buffer[length..]);
        return new string(buffer[..(length + suffix.Length)]);
    }
}
