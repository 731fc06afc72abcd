using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Pelmor.Tests.Support.TestPartFramework", "Pelmor.Tests")]

namespace Pelmor.Tests.Support;

/// <summary>
/// Runs one part of the suite when <c>PELMOR_TEST_PART</c> asks for it, so that scripts/test.sh can
/// run the two parts in test hosts of their own at the same time:
/// <list type="bullet">
/// <item><c>side-by-side</c>: the collections that run in parallel with each other;</item>
/// <item><c>alone</c>: the collections that must have the process to themselves, one after the
/// other (shared statics, and the real-network runs, whose in-process server would share its
/// thread pool with parallel tests).</item>
/// </list>
/// Unset, everything runs in one host as xUnit always does: parallel collections first, then the
/// others one at a time. In a host of its own, the second part no longer waits for the first.
/// </summary>
public sealed class TestPartFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    public const string Variable = "PELMOR_TEST_PART";

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    /// <summary>Whether a test case of this collection belongs to the part asked for (null: all of them).</summary>
    public static bool InPart(string? part, ITestCollection collection) => part switch
    {
        null or "" => true,
        "side-by-side" => !RunsAlone(collection),
        "alone" => RunsAlone(collection),
        _ => throw new ArgumentException($"{Variable} is \"{part}\"; it must be \"side-by-side\" or \"alone\" (or unset for both)"),
    };

    private static bool RunsAlone(ITestCollection collection) =>
        collection.CollectionDefinition?.GetCustomAttributes(typeof(CollectionDefinitionAttribute)).SingleOrDefault()
            ?.GetNamedArgument<bool>(nameof(CollectionDefinitionAttribute.DisableParallelization)) == true;

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            var part = Environment.GetEnvironmentVariable(Variable);
            base.RunTestCases(testCases.Where(c => InPart(part, c.TestMethod.TestClass.TestCollection)).ToList(), executionMessageSink, executionOptions);
        }
    }
}
