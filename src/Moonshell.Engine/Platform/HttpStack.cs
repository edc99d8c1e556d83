namespace Moonshell.Engine.Platform;

/// <summary>
/// The process's HTTP clients: no proxy, at most 50 connections per server, pooled connections
/// recycled so that address changes are noticed. <see cref="Client"/> accepts compressed answers and is
/// shared by web requests and the HTTP client; <see cref="IdentityClient"/> takes bodies exactly as they
/// are stored, for downloads that check a file's length and digest.
/// </summary>
public static class HttpStack
{
    public const int MaxConnectionsPerServer = 50;

    private static readonly Lazy<HttpClient> Shared = new(() => Create(System.Net.DecompressionMethods.All));
    private static readonly Lazy<HttpClient> Identity = new(() => Create(System.Net.DecompressionMethods.None));

    public static HttpClient Client => Shared.Value;

    /// <summary>
    /// A client that never asks for compressed transfer: a server that compresses on request drops the
    /// length, and the bytes on the wire would not be the file whose length and digest are checked.
    /// </summary>
    public static HttpClient IdentityClient => Identity.Value;

    /// <summary>A handler with the stack's settings, for callers that need a client of their own.</summary>
    public static SocketsHttpHandler CreateHandler(System.Net.DecompressionMethods decompression = System.Net.DecompressionMethods.All) => new()
    {
        UseProxy = false,
        MaxConnectionsPerServer = MaxConnectionsPerServer,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = decompression,
    };

    private static HttpClient Create(System.Net.DecompressionMethods decompression)
    {
        var client = new HttpClient(CreateHandler(decompression))
        {
            // Requests set their own limits; the client's default of 100 s would cut long downloads.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        if (decompression == System.Net.DecompressionMethods.None)
            client.DefaultRequestHeaders.AcceptEncoding.ParseAdd("identity");
        return client;
    }
}
