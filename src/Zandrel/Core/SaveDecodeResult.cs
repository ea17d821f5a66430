using System.Diagnostics.CodeAnalysis;

namespace Zandrel.Core;

/// <summary>The outcome of decoding a save stream: the record, or a short reason why there is none.</summary>
public sealed class SaveDecodeResult
{
    private SaveDecodeResult(GameData? data, string? failure)
    {
        Data = data;
        Failure = failure;
    }

    /// <summary>The decoded record; set exactly when <see cref="Succeeded"/> is true.</summary>
    public GameData? Data { get; }

    /// <summary>Why the stream is not a save record; set exactly when <see cref="Succeeded"/> is false.</summary>
    public string? Failure { get; }

    [MemberNotNullWhen(true, nameof(Data))]
    [MemberNotNullWhen(false, nameof(Failure))]
    public bool Succeeded => Data is not null;

    public static SaveDecodeResult Ok(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new SaveDecodeResult(data, null);
    }

    public static SaveDecodeResult Failed(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        return new SaveDecodeResult(null, reason);
    }

    public override string ToString() => Succeeded ? $"Ok: {Data}" : $"Failed: {Failure}";
}
