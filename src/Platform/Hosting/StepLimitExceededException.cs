namespace Platform.Hosting;

/// <summary>Thrown by the host's "step until" helpers when the condition did not come true within the frame limit.</summary>
public sealed class StepLimitExceededException(string message) : Exception(message);
