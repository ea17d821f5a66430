/*
 * Turns queue events into checksummed byte lines and back, without touching the file itself. The
 * writing methods each pass a JSON-writing callback to Frame, which adds the checksum and line
 * end. Parse goes the other way: it checks the checksum, then tells the kind of line from the
 * properties of its JSON. AnalyticsQueueFile stores the lines, splits them at line ends and
 * decides what a rejected one means. Writer and reader must change together, because loading
 * parses each event and encodes it again for the next rewrite.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zandrel.Desktop.Services.Analytics;

/// <summary>
/// The lines of the analytics queue file: "<c>crc32 json</c>" and a line end, the checksum (CRC-32, eight lower-case
/// hexadecimal digits) taken over the JSON's UTF-8 bytes. The first line is the header
/// <c>{"queue":"zandrel-analytics","version":1}</c>; then come events <c>{"e":id,"n":name,"t":time,"a":{..},"m":{..}}</c>
/// and removals <c>{"r":[id, ...]}</c> of events that were delivered or dropped.
/// </summary>
public static class AnalyticsQueueLine
{
    public const string QueueName = "zandrel-analytics";
    /// <summary>
    /// Parse accepts just this number, so raising it makes the queue file set existing files aside
    /// at their first line and start empty.
    /// </summary>
    public const int Version = 1;

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// The kind is not stored in a line; Parse derives it from the JSON, so the numeric values of
    /// these members never reach the disk.
    /// </summary>
    public enum Kind
    {
        Header,
        Event,
        Removal,
    }

    /// <summary>What a line holds: the header, one event, or the ids removed.</summary>
    public readonly record struct Parsed(Kind Kind, AnalyticsQueuedEvent? Event, IReadOnlyList<string> RemovedIds);

    public static byte[] Header() => Frame(writer =>
    {
        writer.WriteStartObject();
        writer.WriteString("queue", QueueName);
        writer.WriteNumber("version", Version);
        writer.WriteEndObject();
    });

    /// <summary>The line of an event. Metrics must be finite numbers.</summary>
    public static byte[] Event(AnalyticsQueuedEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return Frame(writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("e", e.EventId);
            writer.WriteString("n", e.Name);
            // The instant is kept but the offset is not: 12:00 at +02:00 is written, and read
            // back, as 10:00 at +00:00.
            writer.WriteString("t", e.Timestamp.ToUniversalTime());
            // Attributes and metrics sit in objects of their own, so an attribute named "r" or
            // "queue" can't make Parse take the event for another kind of line.
            writer.WriteStartObject("a");
            foreach (var (name, value) in e.Attributes)
            {
                writer.WriteString(name, value);
            }
            writer.WriteEndObject();
            writer.WriteStartObject("m");
            foreach (var (name, value) in e.Metrics)
            {
                writer.WriteNumber(name, value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        });
    }

    public static byte[] Removal(IReadOnlyCollection<string> eventIds)
    {
        ArgumentNullException.ThrowIfNull(eventIds);
        return Frame(writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("r");
            foreach (var id in eventIds)
            {
                writer.WriteStringValue(id);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    /// <summary>Reads one line (without its line end); null with a reason when it is not a sound queue line.</summary>
    public static Parsed? Parse(ReadOnlySpan<byte> line, out string? problem)
    {
        problem = null;
        // Ten bytes is the least possible: eight digits, the space at index 8 and one byte of
        // JSON.
        if (line.Length < 10 || line[8] != (byte)' ' || !uint.TryParse(line[..8], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var crc))
        {
            problem = "no checksum";
            return null;
        }
        var json = line[9..];
        if (Crc32(json) != crc)
        {
            problem = "the checksum does not match";
            return null;
        }
        // The typed reads below throw InvalidOperationException on a value of the wrong JSON type,
        // such as a number as an attribute; the catch turns that into a rejected line.
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            if (root.TryGetProperty("queue", out var queue))
            {
                var ok = queue.ValueEquals(QueueName) && root.TryGetProperty("version", out var v) && v.TryGetInt32(out var version) && version == Version;
                problem = ok ? null : "not an analytics queue of this version";
                return ok ? new Parsed(Kind.Header, null, []) : null;
            }
            if (root.TryGetProperty("r", out var removed) && removed.ValueKind == JsonValueKind.Array)
            {
                // ToArray runs the query now, while the document is still open; a lazy sequence
                // would read it after disposal. Entries that aren't strings are skipped.
                var ids = removed.EnumerateArray().Where(i => i.ValueKind == JsonValueKind.String).Select(i => i.GetString()!).ToArray();
                return new Parsed(Kind.Removal, null, ids);
            }
            var e = ReadEvent(root);
            problem = e is null ? "an incomplete event" : null;
            return e is null ? null : new Parsed(Kind.Event, e, []);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            problem = "not JSON: " + ex.Message;
            return null;
        }
    }

    private static AnalyticsQueuedEvent? ReadEvent(JsonElement root)
    {
        // Id, name and time are required, while a missing "a" or "m" just leaves an empty
        // dictionary.
        if (!root.TryGetProperty("e", out var id) || id.ValueKind != JsonValueKind.String
            || !root.TryGetProperty("n", out var name) || name.ValueKind != JsonValueKind.String
            || !root.TryGetProperty("t", out var time) || !time.TryGetDateTimeOffset(out var timestamp))
        {
            return null;
        }
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("a", out var a) && a.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in a.EnumerateObject())
            {
                attributes[p.Name] = p.Value.GetString() ?? string.Empty;
            }
        }
        var metrics = new Dictionary<string, double>(StringComparer.Ordinal);
        if (root.TryGetProperty("m", out var m) && m.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in m.EnumerateObject())
            {
                metrics[p.Name] = p.Value.GetDouble();
            }
        }
        return new AnalyticsQueuedEvent(id.GetString()!, name.GetString()!, timestamp, attributes, metrics);
    }

    private static byte[] Frame(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, since disposal flushes its last
        // bytes into it.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            write(writer);
        }
        var json = buffer.WrittenSpan;
        // Nine bytes go before the JSON and one after: {"r":["x"]} is 11 bytes, so its line is 21.
        // The queue's size limit counts this whole length.
        var line = new byte[9 + json.Length + 1];
        // Padding to eight digits keeps the space at index 8, where Parse expects it: 0x1a2b
        // becomes "00001a2b".
        Encoding.ASCII.GetBytes(Crc32(json).ToString("x8", CultureInfo.InvariantCulture), line);
        line[8] = (byte)' ';
        json.CopyTo(line.AsSpan(9));
        line[^1] = (byte)'\n';
        return line;
    }

    /// <summary>CRC-32 (IEEE 802.3, as in PNG and zip).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Precomputes the effect of eight single-bit steps for each byte value, so Crc32 needs one
    /// lookup per byte. For n = 128, seven shifts bring the set bit down to 1 and the eighth step
    /// gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
