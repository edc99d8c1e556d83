namespace Moonshell.Engine.Platform;

/// <summary>
/// The process's one HTTP client: no proxy, at most 50 connections per server, pooled connections
/// recycled so that address changes are noticed. Shared by web requests, downloads and the HTTP client.
/// </summary>
public static class HttpStack
{
    public const int MaxConnectionsPerServer = 50;

    private static readonly Lazy<HttpClient> Shared = new(Create);

    public static HttpClient Client => Shared.Value;

    /// <summary>A handler with the stack's settings, for callers that need a client of their own.</summary>
    public static SocketsHttpHandler CreateHandler() => new()
    {
        UseProxy = false,
        MaxConnectionsPerServer = MaxConnectionsPerServer,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    };

    private static HttpClient Create() => new(CreateHandler())
    {
        // Requests set their own limits; the client's default of 100 s would cut long downloads.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
