namespace Kerbside.Mission;

/// <summary>What a level is played with: the bus, the first aircraft (the jet) or the second (the propeller plane).</summary>
public enum LevelKind { Bus, FirstAircraft, SecondAircraft }
