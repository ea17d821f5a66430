/*
 * Checks the backend's two analytics calls, the one that hands out identities and the one that
 * stores event batches, against the store a derived class passes in. Each test starts its own host
 * on that store, posts batches and compares both the answer and the rows in analytics_events.
 * Valid batches come from the Batch helper, while bad ones are raw JSON templates filled in just
 * before sending, so that they can break rules the typed request could not express.
 */
using System.Text.Json.Nodes;
using Zandrel.Backend.Tests.Support;
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Tests;

/// <summary>
/// Abstract, so the tests run through derived classes, each with the fixture of its store.
/// </summary>
public abstract class AnalyticsTests(StoreFixture store)
{
    /// <summary>
    /// Resending a batch is what a client does when it never saw the answer, so the second call
    /// must succeed and report all three events as duplicates instead of failing or storing them
    /// again.
    /// </summary>
    [StoreFact]
    public async Task A_batch_sent_twice_stores_each_event_once()
    {
        await using var host = await BackendHost.StartAsync(store);
        var client = host.NewClient();
        var identity = (await client.CreateAnalyticsIdAsync()).Value!.IdentityId;
        var batch = Batch(identity, host.Clock.GetUtcNow(), "e1", "e2", "e3");

        var first = await client.PostAnalyticsEventsAsync(batch);
        var again = await client.PostAnalyticsEventsAsync(batch);

        Assert.Equal((3, 0), (first.Value!.Stored, first.Value.Duplicates));
        Assert.Equal((0, 3), (again.Value!.Stored, again.Value.Duplicates));
        Assert.Equal(3, host.Database.Count("analytics_events"));
        // Stored as JSON (PostgreSQL keeps it as jsonb, which spaces it its own way).
        var attributes = Assert.Single(host.Database.Column("SELECT attributes FROM analytics_events WHERE event_id = 'e2'"));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"High Stage":"2"}"""), JsonNode.Parse(attributes!)), attributes);
    }

    /// <summary>
    /// An event is recognised by identity and id together. The two events called "same" in the
    /// first batch differ in name and attributes, yet the second counts as a duplicate; under
    /// another identity the same id is new.
    /// </summary>
    [StoreFact]
    public async Task Event_ids_are_unique_per_identity_and_within_a_batch()
    {
        await using var host = await BackendHost.StartAsync(store);
        var client = host.NewClient();
        var now = host.Clock.GetUtcNow();

        var repeated = await client.PostAnalyticsEventsAsync(Batch(Guid.NewGuid().ToString(), now, "same", "same"));
        var otherIdentity = await client.PostAnalyticsEventsAsync(Batch(Guid.NewGuid().ToString(), now, "same"));

        Assert.Equal((1, 1), (repeated.Value!.Stored, repeated.Value.Duplicates));
        Assert.Equal((1, 0), (otherIdentity.Value!.Stored, otherIdentity.Value.Duplicates));
    }

    /// <summary>
    /// Each case stores the events under one spelling first and resends them under the other two: 0
    /// is the identity as handed out, 1 all capitals, 2 capitals at every even position. Whichever
    /// comes first, the rest must count as duplicates.
    /// </summary>
    [StoreTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public async Task An_identity_id_is_the_same_in_any_letter_case(int firstSpelling)
    {
        await using var host = await BackendHost.StartAsync(store);
        var client = host.NewClient();
        var identity = (await client.CreateAnalyticsIdAsync()).Value!.IdentityId;
        string[] spellings = [identity, identity.ToUpperInvariant(), string.Concat(identity.Select((c, i) => i % 2 == 0 ? char.ToUpperInvariant(c) : c))];
        var now = host.Clock.GetUtcNow();

        var first = await client.PostAnalyticsEventsAsync(Batch(spellings[firstSpelling], now, "e1", "e2"));
        Assert.Equal((2, 0), (first.Value!.Stored, first.Value.Duplicates));
        foreach (var again in spellings.Where((_, i) => i != firstSpelling))
        {
            var resent = await client.PostAnalyticsEventsAsync(Batch(again, now, "e1", "e2"));
            Assert.Equal((0, 2), (resent.Value!.Stored, resent.Value.Duplicates));
        }

        Assert.Equal(2, host.Database.Count("analytics_events"));
        // Kept as /Identity/AnalyticsId hands it out, so it matches the events stored before.
        Assert.Equal([identity], host.Database.Column("SELECT DISTINCT identity_id FROM analytics_events"));
    }

    /// <summary>
    /// Five calls from one client must give five different ids, so the answer is not tied to the
    /// caller. Format "D" is the hyphenated form without braces.
    /// </summary>
    [StoreFact]
    public async Task Each_call_hands_out_a_new_anonymous_identity()
    {
        await using var host = await BackendHost.StartAsync(store);
        var client = host.NewClient();
        var ids = new HashSet<string>();
        for (var i = 0; i < 5; i++)
        {
            var id = (await client.CreateAnalyticsIdAsync()).Value!.IdentityId;
            Assert.True(Guid.TryParseExact(id, "D", out _), id);
            ids.Add(id);
        }
        Assert.Equal(5, ids.Count);
    }

    /// <summary>
    /// A valid event, placed beside a bad one so that a partly stored batch would be noticed. Its
    /// id and its "x" value are replaced where a case needs many distinct or very long events.
    /// </summary>
    private const string Good = """{"EventId":"ok-1","Name":"PlayStart","Timestamp":"2026-03-01T12:00:00Z","Attributes":{"PlayerIdentity":"x"}}""";

    /// <summary>
    /// Request templates with the expected status and error. GOOD, "ID" and HOSTILE are filled in
    /// by the test. A value of the wrong JSON type or an unreadable timestamp gives InvalidJson,
    /// while a readable request that breaks a rule gives InvalidParams. The size cases sit at 101
    /// events, a name of 51 characters, a value of 201 and 41 attributes. The 413 case has just 100
    /// events, but at 1500 characters each their values alone come to 150,000.
    /// </summary>
    public static TheoryData<string, int, string> BadBatches => new()
    {
        { """{"AppId":"zandrel","Events":[GOOD]}""", 400, "InvalidParams" },
        { """{"IdentityId":"not-a-guid","AppId":"zandrel","Events":[GOOD]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","Events":[GOOD]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zan drel","Events":[GOOD]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[""" + string.Join(",", Enumerable.Range(0, 101).Select(i => Good.Replace("ok-1", $"ok-{i}", StringComparison.Ordinal))) + "]}", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[GOOD,{"EventId":"bad","Name":"","Timestamp":"2026-03-01T12:00:00Z"}]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[GOOD,{"EventId":"bad","Name":"<script>","Timestamp":"2026-03-01T12:00:00Z"}]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":""" + "\"" + new string('n', 51) + "\"" + ""","Timestamp":"2026-03-01T12:00:00Z"}]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"","Name":"PlayStart","Timestamp":"2026-03-01T12:00:00Z"}]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"PlayStart"}]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"PlayStart","Timestamp":"2030-01-01T00:00:00Z"}]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"PlayStart","Timestamp":"yesterday"}]}""", 400, "InvalidJson" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"UserInfo","Timestamp":"2026-03-01T12:00:00Z","Metrics":{"High Score":"100"}}]}""", 400, "InvalidJson" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"UserInfo","Timestamp":"2026-03-01T12:00:00Z","Attributes":{"High Stage":null}}]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"UserInfo","Timestamp":"2026-03-01T12:00:00Z","Attributes":{"Stage":""" + "\"" + new string('v', 201) + "\"" + """}}]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"UserInfo","Timestamp":"2026-03-01T12:00:00Z","Attributes":{""" + string.Join(",", Enumerable.Range(0, 41).Select(i => $"\"a{i}\":\"v\"")) + "}}]}", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[""" + string.Join(",", Enumerable.Range(0, 100).Select(i => Good.Replace("\"x\"", "\"" + new string('x', 1500) + "\"", StringComparison.Ordinal).Replace("ok-1", $"ok-{i}", StringComparison.Ordinal))) + "]}", 413, "RequestTooLarge" },
        // Text sent to be repeated back: no message holds it.
        { """{"IdentityId":"HOSTILE","AppId":"zandrel","Events":[GOOD]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"HOSTILE","Events":[GOOD]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"HOSTILE","Name":"PlayStart","Timestamp":"2026-03-01T12:00:00Z"}]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"HOSTILE","Timestamp":"2026-03-01T12:00:00Z"}]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"UserInfo","Timestamp":"HOSTILE"}]}""", 400, "InvalidJson" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"UserInfo","Timestamp":"2026-03-01T12:00:00Z","Attributes":{"HOSTILE":"v"}}]}""", 400, "InvalidParams" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"UserInfo","Timestamp":"2026-03-01T12:00:00Z","Attributes":{"HOSTILE":7}}]}""", 400, "InvalidJson" },
        { """{"IdentityId":"ID","AppId":"zandrel","Events":[{"EventId":"bad","Name":"UserInfo","Timestamp":"2026-03-01T12:00:00Z","Metrics":{"HOSTILE":"HOSTILE"}}]}""", 400, "InvalidJson" },
    };

    /// <summary>
    /// One fault anywhere must refuse the entire batch, including any good event in it, with the
    /// expected status and error code.
    /// </summary>
    [StoreTheory]
    [MemberData(nameof(BadBatches))]
    public async Task A_bad_batch_is_refused_whole(string template, int status, string error)
    {
        await using var host = await BackendHost.StartAsync(store);
        // The replacement matches "ID" with its quotes and in capitals, so property names such as
        // IdentityId and EventId stay as they are. A template without the placeholder keeps its
        // missing or malformed identity.
        var body = template.Replace("GOOD", Good, StringComparison.Ordinal).Replace("\"ID\"", "\"" + Guid.NewGuid() + "\"", StringComparison.Ordinal)
            .Replace("HOSTILE", ErrorReport.HostileEscaped, StringComparison.Ordinal);

        var (answered, answer) = await host.PostRawAsync("/Analytics/Events", body);

        Assert.Equal(status, answered);
        ErrorReport.AssertIs(answer, status, error);
        // Several templates put a valid event before the bad one; a count of zero shows that it
        // was not stored either.
        Assert.Equal(0, host.Database.Count("analytics_events"));
    }

    /// <summary>
    /// Builds a valid batch in which events alternate by position: even ones are a PlayStart with
    /// the identity as attribute and no metrics, odd ones a UserInfo with High Stage "2" and a High
    /// Score. With ids e1, e2 and e3, e2 is therefore the UserInfo. Ids are taken as given, so a
    /// repeated one yields a batch with a duplicate inside.
    /// </summary>
    private static AnalyticsEventsRequest Batch(string identity, DateTimeOffset at, params string[] eventIds) => new()
    {
        IdentityId = identity,
        AppId = "zandrel",
        Events = [.. eventIds.Select((id, i) => new AnalyticsEvent
        {
            EventId = id,
            Name = i % 2 == 0 ? "PlayStart" : "UserInfo",
            Timestamp = at,
            Attributes = i % 2 == 0 ? new() { ["PlayerIdentity"] = identity } : new() { ["High Stage"] = "2" },
            Metrics = i % 2 == 0 ? [] : new() { ["High Score"] = 1234.0 },
        })],
    };
}
