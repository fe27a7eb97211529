using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;

namespace Trakka.ConfigServer;

/// <summary>What the gate made of a presented signature.</summary>
internal enum GateAnswer
{
    /// <summary>The signature is the project's.</summary>
    Passed,

    /// <summary>Unknown project, no hash, or the wrong signature: one answer for all three.</summary>
    Refused,

    /// <summary>Too many slow checks from this client address, or too many at once: try later.</summary>
    TooMany,
}

/// <summary>How many slow checks the gate allows.</summary>
/// <param name="ChecksPerAddress">Slow checks one client address may start per <paramref name="Period"/>.</param>
/// <param name="Period">The period over which <paramref name="ChecksPerAddress"/> is counted.</param>
/// <param name="AtOnce">Slow checks running at the same time over every address; 0 picks half the processors.</param>
/// <param name="Waiting">Slow checks that may wait for a turn; more are answered as too many.</param>
internal sealed record GateLimits(int ChecksPerAddress = 10, TimeSpan? Period = null, int AtOnce = 0, int Waiting = 32)
{
    public TimeSpan PeriodOrDefault => Period ?? TimeSpan.FromMinutes(1);
}

/// <summary>
/// Checks signatures against their salted PBKDF2 hashes without letting wrong ones eat the server.
/// The hash stays the only thing stored; a signature that passed once is remembered (as a keyed digest,
/// in memory, together with the hash it passed against), so the next request with it costs one HMAC.
/// A signature that needs the slow check spends a turn from its client address's allowance (the
/// framework's token-bucket rate limiter, partitioned by address) and waits for one of a few slots, so a
/// flood of wrong signatures is answered "too many" long before it can crowd out remembered ones. An
/// unknown project or a project without a hash runs the same slow check against a stand-in hash, so
/// neither the answer nor its timing tells which project ids exist.
/// </summary>
internal sealed class SignatureGate : IDisposable
{
    readonly byte[] pepper = RandomNumberGenerator.GetBytes(32);
    readonly ConcurrentDictionary<(string Kind, int ProjectId), Remembered> remembered = new();
    readonly PartitionedRateLimiter<IPAddress> perAddress;
    readonly ConcurrencyLimiter slots;
    // Random salt and hash: checking against it costs what a real check costs and never passes.
    readonly SignatureHash standIn = new(RandomNumberGenerator.GetBytes(16), RandomNumberGenerator.GetBytes(32), SignatureHash.DefaultIterations);

    sealed record Remembered(byte[] Digest, byte[] Salt, byte[] Hash, int Iterations);

    public SignatureGate(GateLimits? limits = null)
    {
        limits ??= new GateLimits();
        var period = limits.PeriodOrDefault;
        var checks = Math.Max(1, limits.ChecksPerAddress);
        perAddress = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address => RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = checks,
            TokensPerPeriod = checks,
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
        slots = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = limits.AtOnce > 0 ? limits.AtOnce : Math.Max(1, Environment.ProcessorCount / 2),
            QueueLimit = Math.Max(0, limits.Waiting),
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    /// <summary>Slow checks run so far (for the tests and the bench).</summary>
    public long SlowChecks => Interlocked.Read(ref slowChecks);

    long slowChecks;

    /// <summary>
    /// Checks <paramref name="presented"/> for the project <paramref name="projectId"/> against the hash
    /// that <paramref name="hashOf"/> finds in what <paramref name="load"/> reads (null, or a null hash:
    /// the project or its hash does not exist); <paramref name="kind"/> keeps the game's signature and the
    /// publisher's key apart. A signature that will need the slow check is counted against its address
    /// before anything is read, so a flood of wrong ones costs neither hashing nor reading.
    /// </summary>
    public async ValueTask<(GateAnswer Answer, T? Loaded)> CheckAsync<T>(string kind, int projectId, string presented, IPAddress? client,
        Func<CancellationToken, Task<T?>> load, Func<T, SignatureHash?> hashOf, CancellationToken cancel) where T : class
    {
        var digest = Digest(kind, projectId, presented);
        var known = remembered.TryGetValue((kind, projectId), out var entry) && CryptographicOperations.FixedTimeEquals(entry.Digest, digest) ? entry : null;
        if (known != null)
        {
            var loaded = await load(cancel).ConfigureAwait(false);
            var stored = loaded is null ? null : hashOf(loaded);
            // Still the hash it passed against: not changed since (by this copy or another over the same database).
            if (stored != null && known.Iterations == stored.Iterations && known.Salt.AsSpan().SequenceEqual(stored.Salt) && known.Hash.AsSpan().SequenceEqual(stored.Hash))
                return (GateAnswer.Passed, loaded);
        }

        using var turn = perAddress.AttemptAcquire(client ?? IPAddress.None);
        if (!turn.IsAcquired)
            return (GateAnswer.TooMany, null);
        using var slot = await slots.AcquireAsync(1, cancel).ConfigureAwait(false);
        if (!slot.IsAcquired)
            return (GateAnswer.TooMany, null);

        var project = await load(cancel).ConfigureAwait(false);
        var hash = project is null ? null : hashOf(project);
        Interlocked.Increment(ref slowChecks);
        var matches = (hash ?? standIn).Matches(presented) && hash != null;
        if (!matches)
            return (GateAnswer.Refused, null);
        remembered[(kind, projectId)] = new Remembered(digest, hash!.Salt, hash.Hash, hash.Iterations);
        return (GateAnswer.Passed, project);
    }

    byte[] Digest(string kind, int projectId, string presented) =>
        HMACSHA256.HashData(pepper, Encoding.UTF8.GetBytes($"{kind}\n{projectId}\n{presented}"));

    public void Dispose()
    {
        perAddress.Dispose();
        slots.Dispose();
    }
}
