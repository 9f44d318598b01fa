// The host and the game keep process-wide state (the current host, the core, the running mode),
// so tests in this assembly never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
