/*
 * Replaces xunit's test discovery for the assembly, through the attribute below. The framework
 * only supplies the Discoverer, whose FindTestsForMethod looks at the test class's attributes:
 * with nothing missing it leaves the method to xunit, otherwise it reports a skipped case that
 * carries the reason.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Torvela.Server.Tests.ServiceTestFramework", "Torvela.Server.Tests")]

namespace Torvela.Server.Tests;

/// <summary>xunit as usual, but a test of a class whose server or program is not there is reported skipped, with the reason.</summary>
public sealed class ServiceTestFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo)
        => new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Discoverer(IAssemblyInfo assembly, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkDiscoverer(assembly, source, sink)
    {
        protected override bool FindTestsForMethod(ITestMethod testMethod, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            // Variables are looked at before programs, and only the first reason found is
            // reported. A variable set to empty text counts as missing.
            var missing = testMethod.TestClass.Class.GetCustomAttributes(typeof(NeedsServiceAttribute))
                .Select(a => (string)a.GetConstructorArguments().First())
                .Where(v => string.IsNullOrEmpty(Environment.GetEnvironmentVariable(v)))
                .Select(v => $"{v} is not set: ./test starts that server")
                .Concat(testMethod.TestClass.Class.GetCustomAttributes(typeof(NeedsProgramAttribute))
                    .Select(a => (string)a.GetConstructorArguments().First())
                    .Where(p => NeedsProgramAttribute.Find(p) is null)
                    .Select(p => $"{p} is not on PATH: ./test installs it"))
                .FirstOrDefault();
            // Theories and the project's own fact attributes derive from FactAttribute, so they
            // are skipped too. A method without one goes to the base even when something is
            // missing, so that helpers are not reported as skipped tests.
            if (missing is null || !testMethod.Method.GetCustomAttributes(typeof(FactAttribute)).Any())
                return base.FindTestsForMethod(testMethod, includeSourceInformation, messageBus, discoveryOptions);
            // One case stands for the whole method, so a theory shows up once and not once for
            // each data row.
            var skipped = new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(),
                discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, missing);
            return ReportDiscoveredTestCase(skipped, includeSourceInformation, messageBus);
        }
    }
}
