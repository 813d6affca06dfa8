namespace Boltwork.Engine.Haptics;

/// <summary>The haptic patterns a phone's haptics library offers, by their numbers.</summary>
public enum HapticKind
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
}
