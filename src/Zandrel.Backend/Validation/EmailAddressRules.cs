namespace Zandrel.Backend.Validation;

/// <summary>
/// A basic check of a contact address: at most 254 characters, one "@", a local part of at most 64
/// characters from the usual address characters, and a domain of at least two dot-separated labels of
/// letters, digits and hyphens. No display names, comments, quotes or spaces.
/// </summary>
internal static class EmailAddressRules
{
    public const int MaxLength = 254;
    public const int MaxLocalLength = 64;
    private const string LocalSpecials = "!#$%&'*+/=?^_`{|}~.-";

    public static bool IsValid(string? address, out string problem)
    {
        problem = "EmailAddress is not a valid e-mail address.";
        if (string.IsNullOrEmpty(address))
        {
            problem = "EmailAddress is required.";
            return false;
        }
        if (address.Length > MaxLength)
        {
            problem = $"EmailAddress may be at most {MaxLength} characters long.";
            return false;
        }
        var at = address.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1) return false;
        return IsLocalPart(address.AsSpan(0, at)) && IsDomain(address.AsSpan(at + 1));
    }

    private static bool IsLocalPart(ReadOnlySpan<char> local)
    {
        if (local.Length > MaxLocalLength || local[0] == '.' || local[^1] == '.' || local.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in local)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || LocalSpecials.Contains(c) || (c > 0x7F && char.IsLetterOrDigit(c)))) return false;
        }
        return true;
    }

    private static bool IsDomain(ReadOnlySpan<char> domain)
    {
        var labels = 0;
        var lastLabelAllDigits = false;
        foreach (var range in domain.Split('.'))
        {
            var label = domain[range];
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-') return false;
            var allDigits = true;
            foreach (var c in label)
            {
                if (!(char.IsLetterOrDigit(c) || c == '-')) return false;
                if (!char.IsAsciiDigit(c)) allDigits = false;
            }
            lastLabelAllDigits = allDigits;
            labels++;
        }
        return labels >= 2 && !lastLabelAllDigits;
    }
}
