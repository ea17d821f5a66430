using System.Globalization;
using Zandrel.Engine;

namespace Zandrel.Desktop.Text;

/// <summary>
/// Which face draws a character the baked font lacks: the shipped fonts first (each read from disk only when a
/// character of its scripts is first asked for), then fonts of the machine (<see cref="ISystemFonts"/>), else none,
/// and the text shows the missing-glyph box. Used from the rasterizer's thread only.
/// </summary>
public sealed class FallbackFonts
{
    /// <summary>The shipped faces, in the order they are tried, with the scripts each is meant for.</summary>
    public static readonly IReadOnlyList<ShippedFont> Shipped =
    [
        new("fonts/ZandrelHangul-Bold.ttf", IsHangul),
        new("fonts/ZandrelCJK-Bold.otf", IsCjk),
        // Last, for everything else (and the symbols among the CJK blocks that the CJK face lacks).
        new("fonts/DejaVuSans-Bold.ttf", _ => true),
    ];

    /// <summary>At most this many distinct characters are looked up among the machine's fonts in one run.</summary>
    public const int MaxSystemLookups = 64;

    private readonly IReadOnlyList<ShippedFont> _shipped;
    private readonly Func<string, string?> _resolve;
    private readonly ISystemFonts? _system;
    private readonly DebugLog? _log;
    private readonly FallbackFace?[] _shippedFaces;
    private readonly bool[] _shippedTried;
    private readonly Dictionary<SystemFontFile, FallbackFace?> _systemFaces = [];
    private int _systemLookups;

    /// <param name="shipped">The shipped faces in order (<see cref="Shipped"/>).</param>
    /// <param name="resolve">The full path of a resource, or null when it is missing.</param>
    /// <param name="system">The machine's fonts, or null for none.</param>
    public FallbackFonts(IReadOnlyList<ShippedFont> shipped, Func<string, string?> resolve, ISystemFonts? system, DebugLog? log)
    {
        ArgumentNullException.ThrowIfNull(shipped);
        ArgumentNullException.ThrowIfNull(resolve);
        _shipped = shipped;
        _resolve = resolve;
        _system = system;
        _log = log;
        _shippedFaces = new FallbackFace?[shipped.Count];
        _shippedTried = new bool[shipped.Count];
    }

    /// <summary>The face that draws the code point, or null when no font has it.</summary>
    public FallbackFace? FaceFor(int codepoint)
    {
        for (var i = 0; i < _shipped.Count; i++)
        {
            if (_shipped[i].MeantFor(codepoint) && ShippedFace(i) is { } face && face.Face.Has(codepoint))
            {
                return face;
            }
        }
        foreach (var face in _systemFaces.Values)
        {
            if (face is not null && face.Face.Has(codepoint))
            {
                return face;
            }
        }
        if (_system is null || _systemLookups >= MaxSystemLookups)
        {
            return null;
        }
        _systemLookups++;
        if (_system.Find(codepoint) is not { } file)
        {
            return null;
        }
        if (!_systemFaces.TryGetValue(file, out var found))
        {
            found = Load(file.Path, file.Index, file.Index == 0 ? file.Path : string.Create(CultureInfo.InvariantCulture, $"{file.Path}#{file.Index}"));
            _systemFaces[file] = found;
        }
        return found is not null && found.Face.Has(codepoint) ? found : null;
    }

    /// <summary>Forgets a face the rasterizer could not draw with, so its characters go to the next font.</summary>
    public void Drop(FallbackFace face)
    {
        for (var i = 0; i < _shippedFaces.Length; i++)
        {
            if (ReferenceEquals(_shippedFaces[i], face))
            {
                _shippedFaces[i] = null;
            }
        }
        foreach (var key in _systemFaces.Where(p => ReferenceEquals(p.Value, face)).Select(p => p.Key).ToList())
        {
            _systemFaces[key] = null;
        }
    }

    private FallbackFace? ShippedFace(int i)
    {
        if (!_shippedTried[i])
        {
            _shippedTried[i] = true;
            var resource = _shipped[i].Resource;
            if (_resolve(resource) is { } path)
            {
                _shippedFaces[i] = Load(path, 0, resource);
            }
            else
            {
                _log?.Warning($"Text: the fallback font '{resource}' is missing; its characters come from other fonts or show as boxes.");
            }
        }
        return _shippedFaces[i];
    }

    private FallbackFace? Load(string path, int index, string name)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Text: the font '{path}' cannot be read ({ex.Message}).");
            return null;
        }
        if (OpenTypeFace.Read(bytes, index) is not { } face)
        {
            _log?.Warning($"Text: '{path}' is not a font the game can draw with.");
            return null;
        }
        _log?.Info($"Text: fallback font '{name}' loaded.");
        return new FallbackFace(name, face);
    }

    public static bool IsHangul(int cp) =>
        cp is (>= 0xAC00 and <= 0xD7AF) or (>= 0x1100 and <= 0x11FF) or (>= 0x3130 and <= 0x318F)
            or (>= 0xA960 and <= 0xA97F) or (>= 0xD7B0 and <= 0xD7FF);

    /// <summary>Kana, CJK punctuation and ideographs, full-width forms (what the CJK face is cut to, and more).</summary>
    public static bool IsCjk(int cp) =>
        cp is (>= 0x2E80 and <= 0x312F) or (>= 0x3190 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);

    /// <summary>Characters drawn about an em wide (Hangul, Kana, ideographs, full-width forms).</summary>
    public static bool IsWide(int cp) => IsHangul(cp) || IsCjk(cp);
}

/// <summary>A font shipped with the game: its resource path and the characters it is meant for.</summary>
public sealed record ShippedFont(string Resource, Func<int, bool> MeantFor);
