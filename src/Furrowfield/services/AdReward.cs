namespace Furrowfield;

/// <summary>What a watched rewarded video grants, as the ad network reports it.</summary>
public sealed record AdReward(string Name, int Amount);
