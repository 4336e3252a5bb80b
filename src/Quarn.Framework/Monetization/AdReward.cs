namespace QuarnFramework.Monetization;

/// <summary>The reward a rewarded ad reports: its label and whole amount.</summary>
public readonly record struct AdReward(string Label, int Amount);
