using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Gridbots.Server.Hosting;

/// <summary>
/// Sign-ups and logins per client address, each a token bucket: a number at once, then one more per period.
/// The game's and the record service's routes of one kind share one bucket per address, so throwaway
/// accounts (and password guesses) cost time. A refusal is 429 with the usual JSON error and a Retry-After.
/// Loopback clients are not limited unless the settings say so.
/// </summary>
public static class AddressRateLimits
{
    public const string SignUpPolicy = "sign-up", LoginPolicy = "login";

    public static void Add(IServiceCollection services, ServerLimits limits) => services.AddRateLimiter(o =>
    {
        o.AddPolicy(SignUpPolicy, http => Partition(http, limits.SignUps, limits.SignUpSeconds, limits.LimitLoopback));
        o.AddPolicy(LoginPolicy, http => Partition(http, limits.Logins, limits.LoginSeconds, limits.LimitLoopback));
        o.OnRejected = async (context, _) =>
        {
            string wait = "";
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
            {
                string seconds = Math.Ceiling(retryAfter.TotalSeconds).ToString(CultureInfo.InvariantCulture);
                context.HttpContext.Response.Headers.RetryAfter = seconds;
                wait = $" Try again in {seconds} s.";
            }
            await JsonReply.Error(StatusCodes.Status429TooManyRequests, "Too many requests of this kind from this address." + wait)
                .ExecuteAsync(context.HttpContext);
        };
    });

    private static RateLimitPartition<string> Partition(HttpContext http, int count, int seconds, bool limitLoopback)
    {
        var remote = http.Connection.RemoteIpAddress;
        string address = remote?.ToString() ?? "";
        if (count == 0 || (!limitLoopback && remote != null && IPAddress.IsLoopback(remote))) return RateLimitPartition.GetNoLimiter(address);
        return RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = count,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromSeconds(seconds),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }
}
