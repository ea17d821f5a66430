namespace Zandrel.Ads;

/// <summary>
/// The forms of the banner network's ids: the app id and the ad-unit id are texts of 38 characters (visible ASCII,
/// no spaces), the test device id is 32 hexadecimal digits in upper case.
/// </summary>
public static class AdIdRules
{
    public const int AppIdLength = 38;
    public const int AdUnitIdLength = 38;
    public const int TestDeviceIdLength = 32;

    public static bool IsAppId(string? value) => IsIdText(value, AppIdLength);

    public static bool IsAdUnitId(string? value) => IsIdText(value, AdUnitIdLength);

    public static bool IsTestDeviceId(string? value) =>
        value is { Length: TestDeviceIdLength } && value.All(c => char.IsAsciiDigit(c) || c is >= 'A' and <= 'F');

    /// <summary>One line naming every value of the wrong form, or null when all three are usable.</summary>
    public static string? Problem(AdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var problems = new List<string>(3);
        if (!IsAppId(settings.BannerAppId))
        {
            problems.Add($"BannerAppId must be {AppIdLength} visible characters (it is '{settings.BannerAppId}')");
        }
        if (!IsAdUnitId(settings.BannerAdUnitId))
        {
            problems.Add($"BannerAdUnitId must be {AdUnitIdLength} visible characters (it is '{settings.BannerAdUnitId}')");
        }
        if (!IsTestDeviceId(settings.TestDeviceId))
        {
            problems.Add($"TestDeviceId must be {TestDeviceIdLength} upper-case hexadecimal digits (it is '{settings.TestDeviceId}')");
        }
        return problems.Count == 0
            ? null
            : $"The banner settings in '{AdSettings.ConfigFile}' are not usable, so no banner is shown: {string.Join("; ", problems)}.";
    }

    private static bool IsIdText(string? value, int length) => value is not null && value.Length == length && value.All(c => c is > ' ' and < '\u007f');
}
