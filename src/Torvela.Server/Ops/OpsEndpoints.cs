using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using OpenTelemetry.Metrics;

namespace Torvela.Server.Ops;

/// <summary>What a load balancer and a monitor ask a server: GET /health and GET /metrics.</summary>
internal static class OpsEndpoints
{
    public const string HealthPath = "/health", MetricsPath = "/metrics";

    public const string Healthy = "healthy";

    /// <summary>The body of an unhealthy answer names the dependency: "unhealthy: the database".</summary>
    public const string UnhealthyLead = "unhealthy: ";

    public static void Map(IEndpointRouteBuilder routes, Health health, MeterProvider metrics)
    {
        routes.MapPrometheusScrapingEndpoint(MetricsPath, metrics, configureBranchedPipeline: null, optionsName: null).WithMetadata(new HttpMethodMetadata([HttpMethods.Get]));
        routes.MapGet(HealthPath, async (HttpContext http) =>
        {
            var down = await health.FirstDownAsync().ConfigureAwait(false);
            http.Response.Headers.CacheControl = "no-store";
            await HttpWire.Plain(http, down is null ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable, down is null ? Healthy : UnhealthyLead + down).ConfigureAwait(false);
        });
    }
}
