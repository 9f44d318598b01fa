using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestKit;

/// <summary>
/// xunit's own framework, with two steps more. Once every test of the assembly has run, and before the assembly
/// reports its end, the test host's temporary root (<see cref="TempFiles"/>) is removed: the runner ends a host soon
/// after that report, often before the process's exit handler has removed thousands of files. And a host that exits
/// before then says so on its standard error, with its exit code. Each test project names it in its project file,
/// as the assembly's <c>TestFramework("TestKit.TempFilesTestFramework", "TestKit")</c>.
/// </summary>
public sealed class TempFilesTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        // A host that exits before its tests have all run (a test's Environment.Exit, a thread of its own that
        // calls it) says so with its exit code on its standard error, which the runner puts into its report of the
        // crash: the runner itself names no exit code.
        protected override async Task AfterTestAssemblyStartingAsync()
        {
            await base.AfterTestAssemblyStartingAsync();
            AppDomain.CurrentDomain.ProcessExit += SayTheEarlyExit;
        }

        // A root that stays is a fault of some test (a folder it left unwritable, a process it left writing
        // there): the assembly's clean-up fails, naming it.
        protected override async Task BeforeTestAssemblyFinishedAsync()
        {
            AppDomain.CurrentDomain.ProcessExit -= SayTheEarlyExit;
            await base.BeforeTestAssemblyFinishedAsync();
            if (TempFiles.RemoveRoot() is { } stays)
            {
                Aggregator.Add(new IOException(stays));
            }
        }

        private static void SayTheEarlyExit(object? sender, EventArgs e)
            => Console.Error.WriteLine($"The test host is exiting with exit code {Environment.ExitCode} before the tests of its assembly have all run.");
    }
}
