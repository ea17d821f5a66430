using System.Buffers.Binary;
using System.Collections.Concurrent;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Api;

/// <summary>
/// Sessions this instance has already found in the store, by ticket hash, so the /Client/ calls after a login do
/// not each read the database. A session never changes once made (its player and expiry are fixed, and nothing
/// revokes it before it expires), so a copy cannot go stale; one past its expiry is dropped and looked up again,
/// which answers exactly as the store would. Unknown tickets are never kept. When the cache is full it starts over.
/// </summary>
internal sealed class SessionCache
{
    public const int Capacity = 100_000;
    private readonly ConcurrentDictionary<TicketKey, SessionRecord> sessions = new();

    /// <summary>The cached session of the ticket hash, if it has one that has not expired at <paramref name="now"/>.</summary>
    public bool TryGet(byte[] ticketHash, DateTimeOffset now, out SessionRecord session)
    {
        var key = TicketKey.Of(ticketHash);
        if (sessions.TryGetValue(key, out var found))
        {
            if (found.ExpiresAt > now)
            {
                session = found;
                return true;
            }
            sessions.TryRemove(key, out _);
        }
        session = null!;
        return false;
    }

    /// <summary>Keeps a session the store answered for the ticket hash.</summary>
    public void Add(byte[] ticketHash, SessionRecord session)
    {
        if (sessions.Count >= Capacity) sessions.Clear();
        sessions[TicketKey.Of(ticketHash)] = session;
    }

    /// <summary>A SHA-256 ticket hash as four words: a key that compares and hashes without allocating.</summary>
    private readonly record struct TicketKey(ulong A, ulong B, ulong C, ulong D)
    {
        public static TicketKey Of(byte[] hash)
        {
            if (hash.Length != 32) throw new ArgumentException("A ticket hash is 32 bytes.", nameof(hash));
            var span = hash.AsSpan();
            return new TicketKey(
                BinaryPrimitives.ReadUInt64LittleEndian(span),
                BinaryPrimitives.ReadUInt64LittleEndian(span[8..]),
                BinaryPrimitives.ReadUInt64LittleEndian(span[16..]),
                BinaryPrimitives.ReadUInt64LittleEndian(span[24..]));
        }
    }
}
