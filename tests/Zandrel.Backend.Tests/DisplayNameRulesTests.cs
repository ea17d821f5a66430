/*
 * Checks the shared name rules without a server. One test compares the shape of the
 * default-ignorable table with its own count, the next feeds each code point in that table to the
 * name check, and the last probes the combining-mark limit from both sides.
 */
using System.Text;
using Zandrel.Contracts;

namespace Zandrel.Backend.Tests;

/// <summary>The shared display-name rules on their own: the default-ignorable table and the mark limit.</summary>
public sealed class DisplayNameRulesTests
{
    [Fact]
    public void The_default_ignorable_table_holds_the_property_in_order()
    {
        var ranges = DefaultIgnorable.All;
        // Both ends of a range are inclusive, hence the + 1: a range whose First equals Last adds
        // one code point.
        Assert.Equal(DefaultIgnorable.Count, ranges.Sum(r => r.Last - r.First + 1));
        for (var i = 0; i < ranges.Count; i++)
        {
            Assert.True(ranges[i].First <= ranges[i].Last);
            // Ranges that touch would be one range in the property's own listing.
            if (i > 0) Assert.True(ranges[i - 1].Last + 1 < ranges[i].First, $"ranges {i - 1} and {i} touch or overlap");
            Assert.False(DefaultIgnorable.Contains(ranges[i].First - 1));
            Assert.False(DefaultIgnorable.Contains(ranges[i].Last + 1));
        }
    }

    [Fact]
    public void Every_default_ignorable_code_point_is_refused_inside_a_name()
    {
        foreach (var (first, last) in DefaultIgnorable.All)
        {
            for (var cp = first; cp <= last; cp++)
            {
                var check = DisplayNameRules.Check("Ali" + new Rune(cp) + "ce");
                Assert.True(check.Problem == DisplayNameProblem.Invisible, $"U+{cp:X4}: {check.Problem}");
            }
        }
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_letter_carries_at_most_three_combining_marks(int marks, bool valid)
    {
        // The marks run from U+0300, so three gives U+0300 to U+0302. No precomposed letter joins
        // q with them, so NFC composition would not lower the count.
        var name = "Bq" + string.Concat(Enumerable.Range(0, marks).Select(i => (char)(0x0300 + i))) + "b";
        Assert.Equal(valid, DisplayNameRules.Check(name).IsValid);
    }
}
