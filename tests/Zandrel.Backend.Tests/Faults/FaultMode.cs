namespace Zandrel.Backend.Tests.Faults;

/// <summary>What the <see cref="FaultProxy"/> does with the connections it takes.</summary>
public enum FaultMode
{
    /// <summary>Forwards both ways untouched.</summary>
    Pass,
    /// <summary>Forwards, holding every piece of the answer back for <see cref="FaultProxy.Delay"/> first.</summary>
    Slow,
    /// <summary>Forwards the request, and holds the answer back until <see cref="FaultProxy.Release"/> (or <see cref="FaultProxy.MaxHold"/>).</summary>
    Hold,
    /// <summary>Takes the connection and closes it at once, before a byte of answer.</summary>
    Drop,
    /// <summary>Reads the request and answers "200 OK" with a body that is not the JSON asked for.</summary>
    Garbage,
    /// <summary>Reads the request and answers bytes that are not HTTP at all.</summary>
    Noise,
}
