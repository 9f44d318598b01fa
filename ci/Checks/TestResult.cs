namespace Ci.Checks;

/// <summary>
/// One result of a results (TRX) file: its outcome ("Passed", "Failed", "NotExecuted" for a skip), the test's name
/// as the runner gives it (a theory's row with its arguments), its method (class and name), the assembly it came
/// from, and its message (a skip's reason, a failure's first lines).
/// </summary>
internal sealed record TestResult(string Outcome, string Name, string ClassName, string Method, string Assembly, string Message)
{
    public bool Passed => Outcome == "Passed";

    public bool Skipped => Outcome == "NotExecuted";

    public bool Failed => !Passed && !Skipped;

    /// <summary>The method's full name: its class's and its own, as the runner's filter names it.</summary>
    public string MethodName => ClassName + "." + Method;
}
