namespace Olvenmark.Utilities;

/// <summary>
/// Roman numerals; brackets multiply by a thousand and nest, so 4000 is "(IV)". Reading does not check that the
/// numeral is well formed ("IIX" reads as 8).
/// </summary>
public static class IntegerRomanConvertUtils
{
    private static readonly Dictionary<char, int> CharValues = new()
    {
        ['I'] = 1, ['V'] = 5, ['X'] = 10, ['L'] = 50, ['C'] = 100, ['D'] = 500, ['M'] = 1000,
    };

    private static readonly string[] ThouLetters = ["", "M", "MM", "MMM"];
    private static readonly string[] HundLetters = ["", "C", "CC", "CCC", "CD", "D", "DC", "DCC", "DCCC", "CM"];
    private static readonly string[] TensLetters = ["", "X", "XX", "XXX", "XL", "L", "LX", "LXX", "LXXX", "XC"];
    private static readonly string[] OnesLetters = ["", "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX"];

    /// <summary>0 gives the empty string.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="n"/> is negative.</exception>
    public static string IntegerToRoman(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        if (n >= 4000) return "(" + IntegerToRoman(n / 1000) + ")" + IntegerToRoman(n % 1000);
        return ThouLetters[n / 1000] + HundLetters[n % 1000 / 100] + TensLetters[n % 100 / 10] + OnesLetters[n % 10];
    }

    /// <summary>Reads either case; the empty string gives 0.</summary>
    /// <exception cref="KeyNotFoundException">A character is not a Roman digit.</exception>
    /// <exception cref="FormatException">A "(" has no matching ")".</exception>
    public static int RomanToInteger(string s)
    {
        if (s.Length == 0) return 0;
        s = s.ToUpperInvariant();
        if (s[0] == '(')
        {
            int k = s.LastIndexOf(')');
            if (k < 0) throw new FormatException($"Roman numeral '{s}' opens a bracket that it never closes.");
            return RomanToInteger(s[(k + 1)..]) + 1000 * RomanToInteger(s[1..k]);
        }
        int sum = 0, largest = 0;
        for (int i = s.Length - 1; i >= 0; i--)
        {
            int value = CharValues[s[i]];
            if (value < largest) sum -= value;
            else sum += value;
            largest = Math.Max(largest, value);
        }
        return sum;
    }
}
