using System.Text.Json;
using Zandrel.Backend.Tests.Support;
using Zandrel.Online;

namespace Zandrel.Backend.Tests;

/// <summary>
/// Display names through the real endpoint, and the same names through the game's player-name field check: names that
/// would show as blank, pass for another player or smear marks over the line are refused by both, with a 400 that says
/// what was wrong without repeating the name and stores nothing; names of many scripts are taken by both, alike.
/// </summary>
public abstract class DisplayNameTests(BadInputFixture fixture)
{
    private const string Path = "/Client/UpdateUserTitleDisplayName";

    private static readonly string Zalgo = "Z" + string.Concat(Enumerable.Repeat("\u0336\u0301\u0353\u0317", 3)) + "algo";

    /// <summary>What the name is, the name, and a word the refusal must use to say what was wrong.</summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        // Fillers that draw nothing.
        { "Hangul fillers only", "\u3164\u3164\u3164", "invisible" },
        { "Hangul choseong fillers", "\u115F\u115F\u115F", "invisible" },
        { "Hangul jungseong filler after a name", "Bob\u1160", "invisible" },
        { "half-width Hangul fillers", "\uFFA0\uFFA0\uFFA0", "invisible" },
        { "a filler inside a name", "Al\u3164ice", "invisible" },
        // Joiners and other default-ignorable code points: the name looks like "Alice".
        { "zero width space", "Al\u200Bice", "invisible" },
        { "zero width non-joiner", "Ali\u200Cce", "invisible" },
        { "zero width joiner", "Alice\u200D", "invisible" },
        { "word joiner", "\u2060Alice", "invisible" },
        { "combining grapheme joiner", "Ali\u034Fce", "invisible" },
        { "soft hyphen", "Al\u00ADice", "invisible" },
        { "Arabic letter mark", "Alice\u061C", "invisible" },
        { "Khmer inherent vowel", "\u1780\u17B4\u1780\u1780", "invisible" },
        { "Mongolian free variation selector", "Alice\u180B", "invisible" },
        { "Mongolian vowel separator", "Alice\u180E", "invisible" },
        { "Mongolian free variation selector four", "Alice\u180F", "invisible" },
        { "left-to-right mark", "Alice\u200E", "invisible" },
        { "right-to-left override", "Bob\u202Eevil", "invisible" },
        { "invisible times", "Ali\u2062ce", "invisible" },
        { "unassigned default-ignorable", "Ali\u2065ce", "invisible" },
        { "bidi isolates", "\u2066Alice\u2069", "invisible" },
        { "nominal digit shapes", "Alice\u206F", "invisible" },
        { "variation selector 16", "Alice\uFE0F", "invisible" },
        { "zero width no-break space", "\uFEFFAlice", "invisible" },
        { "shorthand format overlap", "Alice\U0001BCA0", "invisible" },
        { "musical begin beam", "Alice\U0001D173", "invisible" },
        { "language tag", "Alice\U000E0001", "invisible" },
        { "tag letters", "Alice\U000E0041\U000E007F", "invisible" },
        { "variation selector 17", "Alice\U000E0100", "invisible" },
        // Towers of marks on one letter.
        { "zalgo", Zalgo, "combining marks" },
        { "four marks on one letter", "Zq\u0301\u0302\u0303\u0304d", "combining marks" },
        { "marks with no letter", "\u0301\u0302\u0303", "combining marks" },
        // Nothing that reads as a name.
        { "dots only", "...", "letter" },
        { "signs only", "_-_", "letter" },
        { "digits only", "2024", "letter" },
        { "braille blanks", "\u2800\u2800\u2800", "only letters" },
        { "no-break space", "Bob\u00A0Smith", "only letters" },
        { "ideographic space", "Bob\u3000Smith", "only letters" },
        { "two spaces", "Bob  Smith", "single spaces" },
        { "too short", "ab", "3 to 25" },
        { "too long", "abcdefghijklmnopqrstuvwxyz", "3 to 25" },
    };

    /// <summary>A name as typed, and as the leaderboard keeps it (NFC).</summary>
    public static TheoryData<string, string> Valid => new()
    {
        { "김민준", "김민준" },
        // Conjoining jamo, as some keyboards send them: composed into syllables.
        { "\u1112\u1161\u11AB\u1100\u116E\u11A8\u110B\u1165", "한국어" },
        { "ㅎㅏㄴ", "ㅎㅏㄴ" },
        { "Дмитрий Иванов", "Дмитрий Иванов" },
        { "王小明", "王小明" },
        { "さくら", "さくら" },
        { "Zoë", "Zoë" },
        { "Zoe\u0308", "Zoë" },
        { "Åsa Öberg", "Åsa Öberg" },
        { "A\u030Asa", "Åsa" },
        { "Jürgen Weiß", "Jürgen Weiß" },
        { "Nguyễn Văn An", "Nguyễn Văn An" },
        { "Nguye\u0302\u0303n", "Nguyễn" },
        { "Νίκος", "Νίκος" },
        { "محمد", "محمد" },
        { "דוד", "דוד" },
        { "अर्जुन", "अर्जुन" },
        { "สมชาย", "สมชาย" },
        { "བསྒྲུབས", "བསྒྲུབས" },
        { "Zq\u0301\u0302\u0303d", "Zq\u0301\u0302\u0303d" },
        { "José_M-1.", "José_M-1." },
        { "R2D2", "R2D2" },
        { "abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrstuvwxy" },
    };

    [StoreTheory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_name_is_refused_by_the_server_and_the_field_alike(string what, string name, string reason)
    {
        var before = fixture.Host.Database.Snapshot();

        var (status, answer) = await fixture.Host.PostRawAsync(Path, JsonSerializer.Serialize(new { DisplayName = name }), fixture.PlayerA.SessionTicket);

        Assert.Equal(400, status);
        using var json = JsonDocument.Parse(answer);
        Assert.Equal(400, json.RootElement.GetProperty("code").GetInt32());
        Assert.Equal("InvalidDisplayName", json.RootElement.GetProperty("error").GetString());
        var message = json.RootElement.GetProperty("errorMessage").GetString()!;
        Assert.Contains(reason, message, StringComparison.OrdinalIgnoreCase);
        // The message names the rule, never the name: plain printable ASCII, and no run of the name's text in it.
        Assert.All(message, c => Assert.InRange(c, ' ', '~'));
        Assert.DoesNotContain(name, message, StringComparison.Ordinal);
        Assert.DoesNotContain("Alice", message, StringComparison.Ordinal);
        Assert.Equal(before, fixture.Host.Database.Snapshot());

        Assert.Null(PlayerNameCheck.Check(name, out var refusal));
        Assert.False(string.IsNullOrWhiteSpace(refusal), what);
    }

    [StoreTheory]
    [MemberData(nameof(Valid))]
    public async Task A_name_of_any_script_is_taken_by_the_server_and_the_field_alike(string name, string stored)
    {
        var player = await fixture.Host.SignUpAsync();

        var answer = await player.Client.UpdateUserTitleDisplayNameAsync(name);

        Assert.True(answer.Succeeded, answer.ToString());
        Assert.Equal(stored, answer.Value.DisplayName);
        Assert.Equal([stored], fixture.Host.Database.Column($"SELECT display_name FROM players WHERE player_id = '{player.PlayerId}'"));
        Assert.Equal(stored, PlayerNameCheck.Check(name, out var refusal));
        Assert.Equal("", refusal);
    }
}
