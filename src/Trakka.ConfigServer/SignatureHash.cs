using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trakka.ConfigServer;

/// <summary>
/// A project's signature as the server keeps it: a PBKDF2-SHA256 hash with its own random salt, so
/// the data folder never holds the signature itself. Stored as {"salt", "hash", "iterations"} with the
/// salt and hash in base64.
/// </summary>
internal sealed class SignatureHash
{
    /// <summary>Iterations of a new hash (the common recommendation for PBKDF2-SHA256).</summary>
    public const int DefaultIterations = 600_000;

    /// <summary>Fewest iterations accepted, when writing and when reading.</summary>
    public const int MinIterations = 1_000;

    /// <summary>Most iterations accepted: a damaged or hostile file must not make one check take minutes.</summary>
    public const int MaxIterations = 10_000_000;

    const int SaltBytes = 16;
    const int HashBytes = 32;

    static readonly JsonSerializerOptions options = new() { WriteIndented = true };

    [JsonConstructor]
    public SignatureHash(byte[] salt, byte[] hash, int iterations)
    {
        Salt = salt;
        Hash = hash;
        Iterations = iterations;
    }

    [JsonPropertyName("salt")]
    public byte[] Salt { get; }

    [JsonPropertyName("hash")]
    public byte[] Hash { get; }

    [JsonPropertyName("iterations")]
    public int Iterations { get; }

    /// <summary>Hashes <paramref name="signature"/> with a fresh random salt.</summary>
    public static SignatureHash Create(string signature, int iterations = DefaultIterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, MinIterations);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(iterations, MaxIterations);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new SignatureHash(salt, Derive(signature, salt, iterations), iterations);
    }

    /// <summary>Whether the salt, hash and iteration count have the sizes and range a stored hash must have.</summary>
    [JsonIgnore]
    public bool IsUsable => Salt is { Length: >= SaltBytes } && Hash is { Length: HashBytes } && Iterations is >= MinIterations and <= MaxIterations;

    /// <summary>Whether <paramref name="signature"/> is the one hashed; the comparison takes the same time wherever the hashes differ.</summary>
    public bool Matches(string signature) =>
        CryptographicOperations.FixedTimeEquals(Derive(signature, Salt, Iterations), Hash);

    /// <summary>Reads a stored hash; false when the text is not one (wrong shape, sizes or iteration count).</summary>
    public static bool TryRead(ReadOnlySpan<byte> json, out SignatureHash? hash)
    {
        hash = null;
        try
        {
            var read = JsonSerializer.Deserialize<SignatureHash>(json, options);
            if (read is null || !read.IsUsable)
                return false;
            hash = read;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The stored form.</summary>
    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, options);

    static byte[] Derive(string signature, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(signature), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
