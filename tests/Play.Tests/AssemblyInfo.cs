// The host and the game keep process-wide state (the current host, the core, the running mode), and a run in
// this process takes the console: the tests that host the game here all share the assembly's one collection,
// and never run side by side. Only the tests of BuiltProgramRuns, which run the program in processes of their
// own, run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
