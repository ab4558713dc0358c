using System.Globalization;

namespace CardRelay.Game;

/// <summary>Number texts of the menus, always in the invariant culture.</summary>
public static class MenuFormat
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Plain decimal integer.</summary>
    public static string Int(int v) => v.ToString(Inv);

    /// <summary>The nearest whole number, halves away from zero; a value that rounds to zero reads "0", not "-0".</summary>
    public static string Zero(float v)
    {
        var s = v.ToString("0", Inv);
        return s == "-0" ? "0" : s;
    }

    /// <summary>At least two digits ("00").</summary>
    public static string Two(int v) => v.ToString("00", Inv);

    /// <summary>A reward text: "+ " and the amount.</summary>
    public static string Reward(int amount) => "+ " + Int(amount);
}
