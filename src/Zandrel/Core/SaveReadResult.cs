using System.Diagnostics.CodeAnalysis;

namespace Zandrel.Core;

/// <summary>The outcome of reading the save file from disk.</summary>
public sealed class SaveReadResult
{
    private SaveReadResult(SaveReadStatus status, GameData? data, string? failure)
    {
        Status = status;
        Data = data;
        Failure = failure;
    }

    public SaveReadStatus Status { get; }

    /// <summary>The stored record; set exactly when <see cref="Status"/> is <see cref="SaveReadStatus.Ok"/>.</summary>
    public GameData? Data { get; }

    /// <summary>Why the file could not be used; set exactly when <see cref="Status"/> is <see cref="SaveReadStatus.Unreadable"/>.</summary>
    public string? Failure { get; }

    [MemberNotNullWhen(true, nameof(Data))]
    public bool IsOk => Status == SaveReadStatus.Ok;

    public static SaveReadResult Missing { get; } = new(SaveReadStatus.Missing, null, null);

    public static SaveReadResult Ok(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new SaveReadResult(SaveReadStatus.Ok, data, null);
    }

    public static SaveReadResult Unreadable(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        return new SaveReadResult(SaveReadStatus.Unreadable, null, reason);
    }

    public override string ToString() => Status switch
    {
        SaveReadStatus.Ok => $"Ok: {Data}",
        SaveReadStatus.Unreadable => $"Unreadable: {Failure}",
        _ => "Missing",
    };
}
