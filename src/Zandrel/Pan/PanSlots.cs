using System.Numerics;
using System.Text.Json;
using Zandrel.Engine;

namespace Zandrel.Pan;

/// <summary>
/// Where the ten eggs sit in the pan: "textures/pan/pan_slots.json" next to the pan picture holds their centres
/// relative to the picture's centre, y up, as [{"x":..,"y":..}, ...]. Without a readable file the eggs sit on a
/// grid of two rows of five, and one warning says why.
/// </summary>
public static class PanSlots
{
    public const string SlotsFile = "textures/pan/pan_slots.json";
    public const int Count = 10;

    /// <summary>Two rows of five, as the pan is drawn.</summary>
    public static IReadOnlyList<Vector2> Grid { get; } =
        [.. Enumerable.Range(0, Count).Select(i => new Vector2(((i % 5) - 2) * 152f, i < 5 ? 87f : -73f))];

    public static IReadOnlyList<Vector2> Load(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var path = engine.Resources.ResolveFile(SlotsFile);
        if (path is null)
        {
            engine.Log.Warning($"Egg slots '{SlotsFile}' are missing; the eggs sit on a grid.");
            return Grid;
        }
        try
        {
            var slots = Parse(File.ReadAllText(path));
            if (slots.Count >= Count)
            {
                return slots;
            }
            engine.Log.Warning($"Egg slots '{SlotsFile}' hold {slots.Count} slot(s), not {Count}; the eggs sit on a grid.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            engine.Log.Warning($"Egg slots '{SlotsFile}' cannot be read ({ex.Message}); the eggs sit on a grid.");
        }
        return Grid;
    }

    /// <summary>The slots of a JSON array of {"x":..,"y":..} objects.</summary>
    public static IReadOnlyList<Vector2> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var list = new List<Vector2>();
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            list.Add(new Vector2(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle()));
        }
        return list;
    }
}
