/*
 * Carries exactly one of a value and an error. The constructor is private and both factories
 * reject null, so a result with neither or both cannot be made.
 */
using System.Diagnostics.CodeAnalysis;
using Zandrel.Services.Backend;

namespace Zandrel.Desktop.Services.Backend;

/// <summary>The answer of a backend call: a value, or the error that took its place.</summary>
public sealed class BackendResult<T>
    where T : class
{
    private BackendResult(T? value, BackendError? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }

    public BackendError? Error { get; }

    /// <summary>
    /// Decided by Error alone; the attributes let callers use Value or Error without a null check
    /// after testing this.
    /// </summary>
    [MemberNotNullWhen(true, nameof(Value))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool Succeeded => Error is null;

    public static BackendResult<T> Success(T value) => new(value ?? throw new ArgumentNullException(nameof(value)), null);

    public static BackendResult<T> Failure(BackendError error) => new(null, error ?? throw new ArgumentNullException(nameof(error)));

    public override string ToString() => Succeeded ? $"Success: {Value}" : $"Failure: {Error.GenerateErrorReport()}";
}
