using System.Globalization;
using System.Text;

namespace Zandrel.Desktop.Services.SignIn;

public sealed partial class DesktopGameServices
{
    /// <summary>
    /// The region of the system's culture: two capital letters for a country; "" when the culture names a language but
    /// no country (or a region that is not a country); null when the system has no culture set at all.
    /// </summary>
    public static string? CountryOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (culture.Name.Length == 0)
        {
            return null;
        }
        if (culture.IsNeutralCulture)
        {
            return string.Empty;
        }
        try
        {
            var code = new RegionInfo(culture.Name).TwoLetterISORegionName;
            return code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) ? code.ToUpperInvariant() : string.Empty;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static string? CurrentCountry() => CountryOf(CultureInfo.CurrentCulture);

    /// <summary>The machine's name as the identity service takes it: 1 to 64 printable characters.</summary>
    private static string CurrentDeviceName()
    {
        string name;
        try
        {
            name = Environment.MachineName;
        }
        catch (InvalidOperationException)
        {
            name = string.Empty;
        }
        var kept = new StringBuilder();
        foreach (var rune in name.EnumerateRunes())
        {
            if (kept.Length >= 60)
            {
                break;
            }
            if (!Rune.IsControl(rune) && Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned))
            {
                kept.Append(rune.ToString());
            }
        }
        var trimmed = kept.ToString().Trim();
        return trimmed.Length == 0 ? "Desktop" : trimmed;
    }
}
