using Moonshell.Engine.Core;

namespace Moonshell.Net;

/// <summary>
/// How much outside input may grow into on this machine: archives and compressed data come from servers and
/// scripts, so each is bounded and refused with a clear error past its bound. Host settings, not for scripts.
/// </summary>
public static class InputLimits
{
    public const long MiB = 1024 * 1024;

    /// <summary>Bytes one archive may write when extracted, all its entries together.</summary>
    public static long MaxExtractedBytes { get; set; } = 1024 * MiB;

    /// <summary>How many times its own size one archive may grow to when extracted, above <see cref="RatioFloorBytes"/>.</summary>
    public static long MaxExtractionRatio { get; set; } = 100;

    /// <summary>What any archive may write whatever its ratio, so small archives of text are never refused.</summary>
    public static long RatioFloorBytes { get; set; } = 16 * MiB;

    /// <summary>Bytes that unpacking gzip data in memory may give.</summary>
    public static long MaxUnpackedBytes { get; set; } = 64 * MiB;

    /// <summary>Bytes of one response body that the HTTP manager reads.</summary>
    public static long MaxResponseBytes { get; set; } = 64 * MiB;

    /// <summary>Replaces the limits given (the others stay) until the result is disposed.</summary>
    public static IDisposable Override(long? maxExtractedBytes = null, long? maxExtractionRatio = null, long? ratioFloorBytes = null,
        long? maxUnpackedBytes = null, long? maxResponseBytes = null) =>
        SettingOverride.Apply(
            (maxExtractedBytes ?? MaxExtractedBytes, maxExtractionRatio ?? MaxExtractionRatio, ratioFloorBytes ?? RatioFloorBytes,
                maxUnpackedBytes ?? MaxUnpackedBytes, maxResponseBytes ?? MaxResponseBytes),
            () => (MaxExtractedBytes, MaxExtractionRatio, RatioFloorBytes, MaxUnpackedBytes, MaxResponseBytes),
            value => (MaxExtractedBytes, MaxExtractionRatio, RatioFloorBytes, MaxUnpackedBytes, MaxResponseBytes) = value);

    /// <summary>The bytes an archive of <paramref name="archiveBytes"/> may extract to.</summary>
    public static long ExtractionAllowance(long archiveBytes) =>
        Math.Min(MaxExtractedBytes, Math.Max(RatioFloorBytes, SaturatingMultiply(archiveBytes, MaxExtractionRatio)));

    private static long SaturatingMultiply(long a, long b) => a > 0 && b > long.MaxValue / a ? long.MaxValue : a * b;
}
