using System.Globalization;

namespace Match3.Ads;

/// <summary>
/// eCPM values as the store keeps them: text with two decimals ("12.50"), always with a point
/// and no group separators whatever the device's language, so that what is written reads back
/// as the same number.
/// </summary>
public static class EcpmText
{
    public static string Format(double ecpm) => ecpm.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>The number in <paramref name="text"/>; 0 for a text that is no finite number.</summary>
    public static double Parse(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) ? value : 0d;
}
