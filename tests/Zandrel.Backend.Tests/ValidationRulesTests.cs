/*
 * Runs tables of inputs through the display name, e-mail address and country rules and checks both
 * the verdict and, for names and countries, the form to be stored. Limits are tested in pairs,
 * with one value at the limit and one just past it.
 */
using Zandrel.Backend.Validation;
using Zandrel.Contracts;

namespace Zandrel.Backend.Tests;

public sealed class ValidationRulesTests
{
    /// <summary>
    /// Accepted names come back in composed form: e followed by U+0308 goes in as two characters
    /// and is stored as the single U+00EB. The last row has 25 letters, the longest name taken.
    /// Success is an empty message, not null.
    /// </summary>
    [Theory]
    [InlineData("Bob", "Bob")]
    [InlineData("Åsa Öberg", "Åsa Öberg")]
    [InlineData("José_M-1.", "José_M-1.")]
    [InlineData("山田太郎", "山田太郎")]
    [InlineData("हिन्दी", "हिन्दी")]
    [InlineData("Zoe\u0308", "Zo\u00EB")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrstuvwxy")]
    public void Display_names_of_letters_digits_and_the_few_signs_are_taken_in_NFC(string name, string stored)
    {
        var check = DisplayNameRules.Check(name);
        Assert.Equal(stored, check.Name);
        Assert.Equal("", check.Message);
    }

    /// <summary>
    /// Two letters are too few and 26 too many. Single inner spaces pass above, but doubled,
    /// leading or trailing ones do not; nor do invisible characters, a combining mark with no
    /// letter before it, or half a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ab")]
    [InlineData("abcdefghijklmnopqrstuvwxyz")]
    [InlineData("<script>")]
    [InlineData("a\u0000bc")]
    [InlineData("Bob  Smith")]
    [InlineData(" Bob")]
    [InlineData("Bob ")]
    [InlineData("Bob\u200D")]
    [InlineData("Bob\u202E")]
    [InlineData("😀😀😀")]
    [InlineData("O'Hara")]
    [InlineData("\u0301abc")]
    [InlineData("a\uD800bc")]
    [InlineData("Tab\tName")]
    public void Other_display_names_are_refused_with_a_reason(string? name)
    {
        var check = DisplayNameRules.Check(name);
        Assert.Null(check.Name);
        Assert.NotEqual("", check.Message);
    }

    [Theory]
    [InlineData("a@example.com", true)]
    [InlineData("first.last+tag@sub.example.co.uk", true)]
    [InlineData("o'brien@example.ie", true)]
    [InlineData("ü@exämple.de", true)]
    [InlineData("", false)]
    [InlineData("plain", false)]
    [InlineData("@example.com", false)]
    [InlineData("a@", false)]
    [InlineData("a@b", false)]
    [InlineData("a@@b.com", false)]
    [InlineData("a@b@c.com", false)]
    [InlineData("a b@c.de", false)]
    [InlineData("a..b@c.de", false)]
    [InlineData(".a@c.de", false)]
    [InlineData("a.@c.de", false)]
    [InlineData("a@-c.de", false)]
    [InlineData("a@c..de", false)]
    [InlineData("a@c.123", false)]
    [InlineData("<a@c.de>", false)]
    [InlineData("Name <a@c.de>", false)]
    [InlineData("a@c.de;x", false)]
    [InlineData("a\n@c.de", false)]
    public void Contact_addresses_get_a_basic_check(string address, bool valid)
    {
        Assert.Equal(valid, EmailAddressRules.IsValid(address, out _));
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void The_local_part_of_an_address_is_at_most_64_characters(int localLength, bool valid)
    {
        Assert.Equal(valid, EmailAddressRules.IsValid(new string('a', localLength) + "@example.com", out _));
    }

    [Theory]
    [InlineData(254, true)]
    [InlineData(255, false)]
    public void An_address_is_at_most_254_characters(int length, bool valid)
    {
        // Four labels of 60 with three dots make 243 characters, so the first address has 10 + 1 +
        // 243 + 4 = 258. The local part is then cut to 6 letters for 254, or 7 for 255, which
        // keeps it and each label short enough that only the total length decides.
        var domain = string.Join(".", Enumerable.Repeat(new string('d', 60), 4));
        var address = new string('a', 10) + "@" + domain + ".com";
        address = new string('a', 10 + length - address.Length) + address[10..];
        Assert.Equal(length, address.Length);
        Assert.Equal(valid, EmailAddressRules.IsValid(address, out _));
    }

    /// <summary>
    /// Absent and empty are both accepted but stay distinct, as null and "". A refusal also gives
    /// null, so only the returned bool tells it from an absent country.
    /// </summary>
    [Theory]
    [InlineData(null, true, null)]
    [InlineData("", true, "")]
    [InlineData("se", true, "SE")]
    [InlineData("US", true, "US")]
    [InlineData("SWE", false, null)]
    [InlineData("1A", false, null)]
    [InlineData("S", false, null)]
    [InlineData("ÅÄ", false, null)]
    public void Countries_are_absent_empty_or_two_letters_in_capitals(string? reported, bool accepted, string? stored)
    {
        Assert.Equal(accepted, CountryRules.TryNormalize(reported, out var country));
        Assert.Equal(stored, country);
    }
}
