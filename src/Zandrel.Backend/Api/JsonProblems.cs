using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zandrel.Backend.Api;

/// <summary>
/// What is wrong with a JSON body, said without repeating it: the parser's own messages quote the input (a stray
/// character, a made-up property name of any length, control characters and all), so none of their text is used.
/// </summary>
internal static class JsonProblems
{
    /// <summary>
    /// Why the body is not one well-formed JSON object nested at most <paramref name="maxDepth"/> levels deep, with the
    /// place by line and byte only; null when it is.
    /// </summary>
    public static string? FormProblem(byte[] body, int maxDepth)
    {
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = maxDepth + 1 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "The request body must be a JSON object.";
            while (reader.Read())
            {
                if ((reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) && reader.CurrentDepth >= maxDepth)
                {
                    return $"The request body nests deeper than {maxDepth} levels.";
                }
            }
            return null;
        }
        catch (JsonException ex)
        {
            return $"The request body is not well-formed JSON (line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}).";
        }
    }

    /// <summary>What the serializer found wrong in a well-formed body, in our words (its own quote the input).</summary>
    public static string Reason(JsonException ex) =>
        ex.Message.StartsWith("Duplicate property", StringComparison.Ordinal)
            ? "a property appears more than once"
            : "a value has the wrong type or is out of range";

    /// <summary>
    /// Where the problem is, as far as the path follows the request's own fields, named as the wire declares them
    /// ("$.Statistics[0].Value"). A name the request does not have, or a key of a dictionary, ends the path there, so
    /// nothing the client made up is repeated.
    /// </summary>
    public static string KnownPath(string? path, JsonTypeInfo root)
    {
        var known = new StringBuilder("$");
        if (path is null || !path.StartsWith('$')) return known.ToString();
        var type = root;
        var at = 1;
        while (at < path.Length)
        {
            if (path[at] == '.' && type.Kind == JsonTypeInfoKind.Object)
            {
                var end = path.IndexOfAny(['.', '['], at + 1);
                if (end < 0) end = path.Length;
                var property = Property(type, path.AsSpan(at + 1, end - at - 1));
                if (property is null || !type.Options.TryGetTypeInfo(property.PropertyType, out var next)) break;
                known.Append('.').Append(property.Name);
                (type, at) = (next, end);
            }
            else if (path[at] == '[' && type is { Kind: JsonTypeInfoKind.Enumerable, ElementType: { } elementType })
            {
                var end = path.IndexOf(']', at);
                if (end < 0 || !int.TryParse(path.AsSpan(at + 1, end - at - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                    || !type.Options.TryGetTypeInfo(elementType, out var next)) break;
                known.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
                (type, at) = (next, end + 1);
            }
            else
            {
                break;
            }
        }
        return known.ToString();
    }

    /// <summary>The property of <paramref name="type"/> a body's name stands for (names match without regard to case).</summary>
    private static JsonPropertyInfo? Property(JsonTypeInfo type, ReadOnlySpan<char> name)
    {
        foreach (var property in type.Properties)
        {
            if (name.Equals(property.Name, StringComparison.OrdinalIgnoreCase)) return property;
        }
        return null;
    }
}
