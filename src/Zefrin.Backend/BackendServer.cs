using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zefrin.Backend.Api;
using Zefrin.Backend.Store;

namespace Zefrin.Backend;

/// <summary>
/// One running ranking server: the store, migrated, behind the HTTP endpoints. The executable starts one and waits;
/// tests and benchmarks start as many as they like on port 0 and read <see cref="BaseAddress"/>.
/// Disposing it stops listening and closes the store.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly IRankingStore store;

    private BackendServer(WebApplication app, IRankingStore store, Uri baseAddress)
    {
        this.app = app;
        this.store = store;
        BaseAddress = baseAddress;
    }

    /// <summary>The first address the server really listens on, ending in '/', e.g. http://127.0.0.1:40123/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Every address the server listens on.</summary>
    public IReadOnlyList<Uri> Addresses { get; private init; } = [];

    /// <summary>What the records are kept in, for the start message.</summary>
    public string StoreDescription => store.Describe();

    /// <summary>Opens (and creates or migrates) the store, then starts listening. Throws when either fails.</summary>
    public static async Task<BackendServer> StartAsync(BackendOptions options, CancellationToken cancel = default)
    {
        options.Validate();
        IRankingStore store = string.IsNullOrEmpty(options.PostgresConnectionString)
            ? new SqliteRankingStore(options.DataFolder ?? BackendOptions.DefaultDataFolder())
            : new PostgresRankingStore(options.PostgresConnectionString);
        try
        {
            await store.MigrateAsync(cancel);
            var app = Build(options, store);
            await app.StartAsync(cancel);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
                .Select(a => new Uri(a.EndsWith('/') ? a : a + "/")).ToList();
            return new BackendServer(app, store, addresses[0]) { Addresses = addresses };
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Completes when the server was asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        await store.DisposeAsync();
    }

    private static WebApplication Build(BackendOptions options, IRankingStore store)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog)
        {
            builder.Logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "yyyy-MM-ddTHH:mm:ss "; });
            builder.Logging.SetMinimumLevel(LogLevel.Information);
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
        }
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestLineSize = 4 * 1024;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        });
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.GlobalLimiter = ClientLimiter(options);
            limiter.OnRejected = (context, cancel) =>
            {
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retry))
                    context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return new ValueTask(ApiAnswers.WriteErrorAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests"));
            };
        });

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Zefrin.Backend");
        app.Use(async (context, next) =>
        {
            // Answers are data for the game, never pages: no caching on the way, no content sniffing.
            context.Response.Headers.XContentTypeOptions = "nosniff";
            context.Response.Headers.CacheControl = "no-store";
            // A refusal (a limit, a wrong type, an unknown path) may leave a large body unread; rather than draining
            // it, the connection ends with the answer, and the client is told so instead of finding out on its next
            // request.
            context.Response.OnStarting(() =>
            {
                long? length = context.Request.ContentLength;
                bool chunked = length is null && context.Request.Headers.TransferEncoding.Count > 0;
                if (context.Response.StatusCode >= 400 && (length > 16 * 1024 || chunked))
                    context.Response.Headers.Connection = "close";
                return Task.CompletedTask;
            });
            try
            {
                await next(context);
            }
            catch (RequestBody.Refused refused) when (!context.Response.HasStarted)
            {
                ClearKeepingHeaders(context);
                await ApiAnswers.WriteErrorAsync(context, refused.Status, refused.Message);
            }
            catch (Microsoft.AspNetCore.Http.BadHttpRequestException bad) when (!context.Response.HasStarted)
            {
                ClearKeepingHeaders(context);
                await ApiAnswers.WriteErrorAsync(context, bad.StatusCode, bad.StatusCode == 413 ? "the body is too large" : "malformed request");
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away; nobody is left to answer.
            }
            catch (Exception e) when (!context.Response.HasStarted)
            {
                log.LogError(e, "request {Method} {Path} failed", context.Request.Method, context.Request.Path);
                ClearKeepingHeaders(context);
                await ApiAnswers.WriteErrorAsync(context, StatusCodes.Status500InternalServerError, "the server could not answer");
            }
        });
        app.UseStatusCodePages(async status =>
        {
            var response = status.HttpContext.Response;
            string text = response.StatusCode switch
            {
                404 => "no such request",
                405 => "method not allowed",
                _ => "malformed request",
            };
            await ApiAnswers.WriteErrorAsync(status.HttpContext, response.StatusCode, text);
        });
        app.UseRateLimiter();
        RankingEndpoints.Map(app, options, store);
        return app;
    }

    private static void ClearKeepingHeaders(HttpContext context)
    {
        context.Response.Clear();
        context.Response.Headers.XContentTypeOptions = "nosniff";
        context.Response.Headers.CacheControl = "no-store";
    }

    /// <summary>
    /// Token buckets per client address: one for reading requests, one for writing ones, and for inquiries (large,
    /// kept for good) a slow one of their own on top. Behind a proxy every client has the proxy's address: the proxy
    /// must then limit on its own.
    /// </summary>
    private static PartitionedRateLimiter<HttpContext> ClientLimiter(BackendOptions options) =>
        PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, (IPAddress?, bool)>(context =>
            {
                bool write = !HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method);
                return write
                    ? Bucket((context.Connection.RemoteIpAddress, true), options.WritesPerSecond, options.WriteBurst)
                    : Bucket((context.Connection.RemoteIpAddress, false), options.ReadsPerSecond, options.ReadBurst);
            }),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                HttpMethods.IsPost(context.Request.Method) && context.Request.Path.StartsWithSegments("/api/v1/inquiries")
                    ? Bucket(context.Connection.RemoteIpAddress?.ToString() ?? "", options.InquiriesPerMinute / 60, options.InquiryBurst)
                    : RateLimitPartition.GetNoLimiter("")));

    /// <summary>A token bucket of <paramref name="burst"/> tokens refilled at <paramref name="perSecond"/>; 0 = no limit.</summary>
    private static RateLimitPartition<TKey> Bucket<TKey>(TKey key, double perSecond, int burst)
    {
        if (perSecond <= 0) return RateLimitPartition.GetNoLimiter(key);
        // Refill every 100 ms; below 10 a second, one token every 1/rate seconds instead.
        var period = perSecond >= 10 ? TimeSpan.FromMilliseconds(100) : TimeSpan.FromSeconds(1 / perSecond);
        int perPeriod = perSecond >= 10 ? Math.Max(1, (int)Math.Round(perSecond / 10)) : 1;
        return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = perPeriod,
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }
}
