namespace Platform.Sdk.AdMediation;

/// <summary>The reward a rewarded ad grants.</summary>
/// <param name="Label">The reward's name, as set up for the ad unit.</param>
/// <param name="Amount">How many of it.</param>
public sealed record AdReward(string Label, int Amount);
