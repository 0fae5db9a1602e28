using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Torvela.Server.Metrics;

/// <summary>What the metrics show: the server's own meter and the HTTP server's, read in the Prometheus text format.</summary>
internal static class MetricsExport
{
    public static void Add(IServiceCollection services) => services.AddOpenTelemetry()
        .ConfigureResource(r => r.AddService("torvela-server"))
        .WithMetrics(m => m
        .AddMeter(ServerMetrics.MeterName)
        .AddAspNetCoreInstrumentation()
        .AddPrometheusExporter());
}
