namespace Zandrel.Backend.Validation;

/// <summary>
/// The country a device reports: absent (null) when unknown, empty when it reported no country, otherwise an
/// ISO 3166-1 alpha-2 code of two letters, stored in capitals.
/// </summary>
internal static class CountryRules
{
    public static bool TryNormalize(string? reported, out string? country)
    {
        country = null;
        if (reported is null) return true;
        if (reported.Length == 0)
        {
            country = "";
            return true;
        }
        if (reported.Length != 2 || !char.IsAsciiLetter(reported[0]) || !char.IsAsciiLetter(reported[1])) return false;
        country = reported.ToUpperInvariant();
        return true;
    }
}
