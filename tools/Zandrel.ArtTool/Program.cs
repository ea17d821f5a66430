using System.Diagnostics;
using Zandrel.ArtTool;

// Renders every picture of the game, the bitmap font and the manifest into src/Zandrel.Desktop/assets.
// Usage: dotnet run --project tools/Zandrel.ArtTool [group ...] [--sheet PATH]
// With no group names every group is rendered and the manifest is rewritten.
string root = RepositoryRoot.Find();
string assets = Path.Combine(root, "src", "Zandrel.Desktop", "assets");
var output = new ArtOutput(assets);

IArtGroup[] groups =
[
    new UiArt(),
    new IconArt(),
    new TitleArt(),
    new PanArt(),
    new PanHudArt(),
    new EffectArt(),
    new StageArt(),
    new SequenceArt(),
    new AdArt(),
    new AppIconArt(),
    new FontBaker(),
];

string sheet = Path.Combine(Path.GetTempPath(), "art_contact.png");
var wanted = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--sheet" && i + 1 < args.Length)
    {
        sheet = args[++i];
    }
    else
    {
        wanted.Add(args[i]);
    }
}

var unknown = wanted.Where(w => groups.All(g => g.Name != w)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"Unknown group(s): {string.Join(", ", unknown)}. Groups: {string.Join(", ", groups.Select(g => g.Name))}");
    return 2;
}

var chosen = wanted.Count == 0 ? groups : [.. groups.Where(g => wanted.Contains(g.Name))];
var clock = Stopwatch.StartNew();
Parallel.ForEach(chosen, group =>
{
    group.Render(output);
    Console.WriteLine($"{group.Name,-10} done");
});

if (wanted.Count == 0)
{
    Manifest.Write(output);
}

ContactSheet.Render(output, sheet);
Preview.Render(output, Path.GetDirectoryName(Path.GetFullPath(sheet))!);
Console.WriteLine($"{output.Written.Count} pictures in {clock.Elapsed.TotalSeconds:F1} s -> {assets}");
Console.WriteLine($"contact sheet: {sheet}");
return 0;
